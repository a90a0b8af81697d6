/*
 * Tests the reflection bake from its arithmetic up to the content it writes. The first tests cover
 * the atlas layout and the octahedral mapping on their own. The others go through Run, which
 * writes a small track scene into a temporary folder, steps a host until the ReflectionBake ends
 * and hands back both. FaceRenderer stands in for a window by filling cube faces with known
 * colours, so single atlas pixels can be predicted. The folder is deleted with the test, while the
 * host from Run belongs to the caller.
 */
using System.Numerics;
using System.Text.Json;
using StbImageSharp;
using Veltrand.Core.Data;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.GamePlay.Data.So;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Experimental.ReflectionBaker;

public sealed class ReflectionBakeTests : IDisposable
{
    /// <summary>
    /// One sub-scene id for each baked atlas; the position in the array is the atlas index.
    /// </summary>
    private static readonly Id128[] AtlasScenes = [Id128.Parse("0a0a0a0a0a0a0a0a0a0a0a0a0a0a0a01"), Id128.Parse("0a0a0a0a0a0a0a0a0a0a0a0a0a0a0a02")];

    private readonly TempFolder _content = new();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Without a direct size the side is the smallest power of two whose square holds the probes: 6
    /// probes need 4 per side, so 4 * 128 = 512, and probe 5 lands in column 1 of row 1 at (128,
    /// 128). 17 probes no longer fit 4 by 4 and take 8 per side. With a direct size of 2 rows and 3
    /// columns, 64-pixel cells give 192 by 128, and probe 4 is again in column 1 of row 1.
    /// </summary>
    [Theory]
    // resolution, probes, direct size (rows, columns; 0: computed), probe → its cell and the atlas's size
    [InlineData(128, 1, 0, 0, 0, 0, 0, 128, 128)]
    [InlineData(128, 6, 0, 0, 0, 0, 0, 512, 512)]
    [InlineData(128, 6, 0, 0, 3, 384, 0, 512, 512)]
    [InlineData(128, 6, 0, 0, 4, 0, 128, 512, 512)]
    [InlineData(128, 6, 0, 0, 5, 128, 128, 512, 512)]
    [InlineData(32, 17, 0, 0, 16, 0, 64, 256, 256)]
    [InlineData(64, 5, 2, 3, 4, 64, 64, 192, 128)]
    public void Each_probe_has_its_cell_in_list_order_row_by_row(int resolution, int probes, int rows, int columns, int probe, int x, int y, int width, int height)
    {
        var group = new ReflectionProbesGroup { SingleProbeResolution = resolution, UseDirectSize = rows > 0, Rows = rows, Columns = columns };
        using var host = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        var scene = host.Scenes.CreateScene("probes");
        for (var i = 0; i < probes; i++)
        {
            group.ProbesToBake.Add(scene.CreateObject("probe").AddComponent<ReflectionProbe>());
        }

        var layout = ReflectionAtlasLayout.Of(group)!.Value;

        Assert.Equal((x, y, resolution, resolution), layout.Cell(probe));
        Assert.Equal((width, height), (layout.Width, layout.Height));
    }

    /// <summary>
    /// The three cases are an empty probe list, a resolution of 0 and a direct size with no rows;
    /// the last two do have a probe, so that only the value under test is to blame.
    /// </summary>
    [Fact]
    public void A_group_without_probes_resolution_or_cells_has_no_layout()
    {
        using var host = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        var probe = host.Scenes.CreateScene("probes").CreateObject("probe").AddComponent<ReflectionProbe>();

        Assert.Null(ReflectionAtlasLayout.Of(new ReflectionProbesGroup()));
        Assert.Null(ReflectionAtlasLayout.Of(new ReflectionProbesGroup { SingleProbeResolution = 0, ProbesToBake = [probe] }));
        Assert.Null(ReflectionAtlasLayout.Of(new ReflectionProbesGroup { UseDirectSize = true, Rows = 0, Columns = 2, ProbesToBake = [probe] }));
    }

    /// <summary>
    /// Y is the axis through the middle of the square. For (1, -1, 0), dividing by the sum of the
    /// absolute values gives (0.5, -0.5, 0); the lower half folds outwards to (1, 0.5), which maps
    /// from -1..1 to (1, 0.75). Straight down belongs to all four corners, and a zero counts as
    /// positive, so it encodes to (1, 1).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0.5f, 0.5f)]
    [InlineData(1f, 0f, 0f, 1f, 0.5f)]
    [InlineData(-1f, 0f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 1f, 0.5f, 1f)]
    [InlineData(0f, 0f, -1f, 0.5f, 0f)]
    [InlineData(0f, -1f, 0f, 1f, 1f)]
    [InlineData(1f, -1f, 0f, 1f, 0.75f)]
    public void Directions_fold_into_the_square_and_back(float x, float y, float z, float u, float v)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));

        var uv = OctahedralMap.Encode(direction);

        Assert.Equal(u, uv.X, 4);
        Assert.Equal(v, uv.Y, 4);
        Assert.True(Vector3.Distance(direction, OctahedralMap.Decode(uv)) < 1e-4f);
    }

    [Fact]
    public void The_bake_writes_each_atlas_and_its_sub_scene_and_the_probes_see_what_the_faces_showed()
    {
        var renderer = new FaceRenderer();
        var bake = Run(renderer, out var host);
        using (host)
        {
            Assert.True(bake.IsDone);
            Assert.Null(bake.Failure);
            Assert.Equal(
                ["render/reflections/bake-fixture_g0_a0.png", "entities/reflections/bake-fixture_g0_a0.json", "render/reflections/bake-fixture_g0_a1.png", "entities/reflections/bake-fixture_g0_a1.json"],
                bake.Written);
            // Two probes under two moods make four cubes.
            Assert.Equal(4, renderer.Captures);
        }

        // The host is disposed by now, so these checks rest on what reached the disk.
        for (var atlas = 0; atlas < 2; atlas++)
        {
            using var file = File.OpenRead(Path.Combine(_content.Path, $"render/reflections/bake-fixture_g0_a{atlas}.png"));
            var image = ImageResult.FromStream(file, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((16, 16), (image.Width, image.Height));

            // Two 8-pixel probes side by side: straight up (the middle) is the red top face, straight down (the
            // corners) shows nothing drawn, so the mood's sky; the second row of cells stays empty.
            byte[] Pixel(int px, int py) => image.Data.AsSpan(((py * 16) + px) * 4, 4).ToArray();
            // The second probe's cell starts at x = 8, so (12, 3) is its local (4, 3), close
            // enough to the middle to see only the top face.
            Assert.Equal([255, 0, 0, 255], Pixel(4, 4));
            Assert.Equal([255, 0, 0, 255], Pixel(12, 3));
            Assert.Equal([0, 0, 0, 255], Pixel(0, 0));
            Assert.Equal([0, 0, 0, 255], Pixel(8, 12));

            using var scene = JsonDocument.Parse(File.ReadAllText(Path.Combine(_content.Path, $"entities/reflections/bake-fixture_g0_a{atlas}.json")));
            Assert.Equal(AtlasScenes[atlas].ToString(), scene.RootElement.GetProperty("id").GetString());
            var authoring = scene.RootElement.GetProperty("entities")[0].GetProperty("components").GetProperty(nameof(ReflectionDataAuthoring));
            Assert.Equal(0, authoring.GetProperty("GroupIndex").GetInt32());
            Assert.Equal(atlas, authoring.GetProperty("AtlasIndex").GetInt32());
            Assert.Equal($"render/reflections/bake-fixture_g0_a{atlas}.png", authoring.GetProperty("ReflectionTexture").GetString());
        }

        // No file with the staging suffix may remain once the bake has succeeded.
        Assert.Empty(Directory.EnumerateFiles(_content.Path, "*.baking", SearchOption.AllDirectories));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_bake_that_fails_part_way_leaves_the_content_as_it_was(int cubesGiven)
    {
        // Three cubes: the first mood's atlas is staged, the second's is not.
        var bake = Run(new FaceRenderer { Budget = cubesGiven }, out var host);
        // The bake object stays readable after its host is gone, which the checks below rely on.
        host.Dispose();

        Assert.Equal("[reflections] the renderer gave no cube faces back: the bake needs a window", bake.Failure);
        Assert.Empty(bake.Written);
        // Only files are compared, so the scene that Run wrote is the one entry allowed, whereas
        // empty folders would pass.
        Assert.Equal([Path.Combine(_content.Path, "scenes", "bake-fixture.json")], Directory.EnumerateFiles(_content.Path, "*", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_group_naming_fewer_atlas_sub_scenes_than_moods_stops_the_bake_naming_it()
    {
        // One sub-scene against the two moods of Run leaves atlas index 1 without a scene to go
        // to.
        var bake = Run(new FaceRenderer(), out var host, scenes: 1);
        host.Dispose();

        Assert.Equal("[reflections] track track_fixture: probe group 0 names 1 atlas sub-scenes, but 2 atlas indices are baked", bake.Failure);
    }

    // A fixture track scene of two 8-pixel probes baked under two moods, run until the bake ends (or 100 frames).
    private ReflectionBake Run(IRenderer renderer, out GameHost host, int scenes = 2)
    {
        // Taking fewer ids than there are moods is how a test makes the group incomplete. In the
        // raw string below, single braces are JSON and double ones insert a value.
        var atlasScenes = string.Join(", ", AtlasScenes.Take(scenes).Select(id => $$"""{ "AtlasSubSceneGUID": "{{id}}" }"""));
        _content.Write("scenes/bake-fixture.json", $$"""
            { "objects": [
              { "name": "Sun", "rotation": [50, 0, 0], "components": [ { "type": "DirectionalLight" } ] },
              { "name": "Reflections",
                "components": [ { "type": "ReflectionController", "fields": { "ReflectionProbesGroups": [
                  { "SingleProbeResolution": 8, "ProbesToBake": [ { "ref": "a" }, { "ref": "b" } ], "Scenes": [ {{atlasScenes}} ] } ] } } ],
                "children": [
                  { "id": "a", "name": "A", "position": [0, 2, 0], "components": [ { "type": "ReflectionProbe" } ] },
                  { "id": "b", "name": "B", "position": [50, 2, 0], "components": [ { "type": "ReflectionProbe" } ] } ] } ] }
            """);
        Directory.CreateDirectory(Path.Combine(_content.Path, "entities"));
        host = new GameHost(new SceneLibrary(Path.Combine(_content.Path, "scenes")), renderer: renderer, work: BackgroundWork.Inline);
        var bake = host.Scenes.CreateKeptObject("Bake").AddComponent<ReflectionBake>();
        bake.Tracks = [new TrackData { Name = "track_fixture", SceneNames = ["bake-fixture"] }];
        bake.Moods = [new MoodData { Name = "mood_a", ReflectionAtlasIndex = 0 }, new MoodData { Name = "mood_b", ReflectionAtlasIndex = 1 }];
        bake.ContentFolder = _content.Path;
        // The limit makes a bake that never finishes show up as IsDone false instead of hanging
        // the test run.
        for (var frame = 0; frame < 100 && !bake.IsDone; frame++)
        {
            host.RunFrame(1.0 / 60);
        }

        return bake;
    }

    // Gives read-back cubes their faces, as a window's renderer would: the top face all red, the others nothing
    // drawn; after Budget cubes (when set) it gives no more.
    private sealed class FaceRenderer : IRenderer
    {
        /// <summary>
        /// Null means no limit: comparing Captures with null is false, so no cube is refused. With
        /// 3, the fourth cube is the first to get nothing.
        /// </summary>
        public int? Budget { get; init; }

        public int Captures { get; private set; }

        public void Render(SceneManager scenes, DebugLines debugLines)
        {
            foreach (var request in scenes.Rendering.PendingCubeCaptures)
            {
                var cube = request.Target;
                if (!cube.ReadBack || Captures >= Budget)
                {
                    continue;
                }

                Captures++;
                for (var f = 0; f < 6; f++)
                {
                    var pixels = new byte[cube.Size * cube.Size * 4];
                    // Face 2 is the top one; on the other faces the loop never starts, so their
                    // bytes stay 0, alpha included, which marks them as not drawn.
                    for (var i = 0; f == 2 && i < pixels.Length; i += 4)
                    {
                        (pixels[i], pixels[i + 3]) = (255, 255);
                    }

                    cube.StoreFace(f, pixels);
                }
            }

            // Requests are completed even when a cube was skipped, so a spent budget looks like a
            // renderer that answered without giving any faces.
            scenes.Rendering.CompleteCubeCaptures();
        }
    }
}
