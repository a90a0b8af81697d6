/*
 * Checks the processor side of terrain drawing: the merged meshes of the detail levels, the choice
 * of tiles and levels, the draw commands and the refusal of bad data. TerrainCulling works in
 * steps that depend on each other: Cull picks a level for each visible tile, Group sorts the tiles
 * by level into Dynamic, and BuildCommands turns the groups into commands. The tests call them in
 * that order.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Veltrand.ContentSystem.Terrain;
using Veltrand.Engine.Rendering;

namespace Veltrand.Game.Tests.ContentSystem.Terrain;

public sealed class TerrainCullingTests
{
    /// <summary>
    /// Each value is the reach of one level as a fraction of the far distance, in rising order. The
    /// tests pass only as many as there are levels, so the eighth is not used by them.
    /// </summary>
    private static readonly float[] DefaultDistances = [0.2f, 0.4f, 0.6f, 0.8f, 0.9f, 0.95f, 1.0f, 1.2f];

    [Theory]
    [InlineData(0, 150f, 0)]
    [InlineData(0, 450f, 2)]
    [InlineData(0, 960f, 6)]
    [InlineData(0, 1001f, -1)]
    [InlineData(2, 150f, 0)]
    [InlineData(2, 880f, 4)]
    [InlineData(2, 910f, -1)]
    public void A_tile_takes_the_first_level_whose_distance_reaches_it(int lodOffset, float distance, int level)
    {
        // With no offset there are seven levels, the last reaching 1.0 × 1000, so 960 is past 950
        // and gets level 6, and 1001 gets -1. With an offset of 2 five remain and the last reaches
        // 900: 880 gets level 4 and 910 none.
        var levels = TerrainMeshes.LevelCount - lodOffset;
        var culling = new TerrainCulling([new Bounds(Vector3.Zero, Vector3.One)], DefaultDistances.AsSpan(0, levels), 1.5f);

        Assert.Equal(level, culling.LevelFor(distance, 1000f));
    }

    [Fact]
    public void Leaving_out_two_levels_keeps_five_meshes_from_32_down_to_2_cells()
    {
        var meshes = TerrainMeshes.Build(1f, 2);

        Assert.Equal(["TERRAIN_32", "TERRAIN_16", "TERRAIN_8", "TERRAIN_4", "TERRAIN_2"], meshes.Names);
        // A level of n cells a side has two triangles per cell and one more for each of its 4n
        // border cells: 32 × 32 × 6 + 32 × 12 = 6528 indices, where the next level starts.
        Assert.Equal([0, 32 * 32 * 6 + 32 * 12], meshes.StartIndices.Take(2));
        // The grid has (n + 1)² vertices and each border cell adds one, so 32 cells make 1089 +
        // 128 = 1217.
        var vertices = new[] { 32, 16, 8, 4, 2 }.Sum(n => ((n + 1) * (n + 1)) + (4 * n));
        Assert.Equal(vertices, meshes.Merged.VertexCount);
        Assert.Equal(meshes.IndexCounts.Sum(), meshes.Merged.Indices.Length);
    }

    [Fact]
    public void Every_level_covers_the_same_tile_and_faces_up()
    {
        var meshes = TerrainMeshes.Build(0.5f, 0);
        var positions = meshes.Merged.Positions;
        // The finest level has 128 cells, so 129 vertices a side; at 0.5 apart they end at 64. The
        // extra border vertices follow the grid, the first at 0.25, the middle of its cell's edge.
        Assert.Equal(new Vector3(64, 0, 64), positions[(129 * 129) - 1]);
        Assert.Equal(new Vector2(1, 1), meshes.Merged.TexCoords[(129 * 129) - 1]);
        Assert.Equal((new Vector3(0, 0, 0.25f), new Vector2(0, 0.5f / 128)), (positions[129 * 129], meshes.Merged.TexCoords[129 * 129]));
        var indices = meshes.Merged.Indices;
        // The last level has two cells a side over the same 64 units, so its first cell ends at
        // 32. Its indices point straight into the merged positions, with no offset to add.
        var first = meshes.StartIndices[6];
        var (a, b, c) = (positions[indices[first]], positions[indices[first + 1]], positions[indices[first + 2]]);
        Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        Assert.Equal(new Vector3(32, 0, 32), positions[indices[first + 5]]);
    }

    [Fact]
    public void A_tile_whose_centre_is_just_behind_the_camera_but_whose_sphere_reaches_ahead_is_drawn()
    {
        var camera = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY) * Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(1f, 1.5f, 0.5f, 1000f);
        var planes = new FrustumPlane[6];
        FrustumPlane.FromViewProjection(camera, planes);
        // The camera looks along positive Z from the origin. The first tile's centre is 1 behind
        // it, the second's 30 behind and the third's 40 ahead; the two that are drawn lie within
        // the 200 of level 0.
        var culling = new TerrainCulling(
            [new Bounds(new Vector3(0, 0, -1), new Vector3(2, 1, 2)), new Bounds(new Vector3(0, 0, -30), new Vector3(2, 1, 2)), new Bounds(new Vector3(0, 0, 40), new Vector3(2, 1, 2))],
            DefaultDistances.AsSpan(0, 7),
            1.5f);

        culling.Cull(planes, Vector3.Zero, 1000f);
        culling.Group();

        Assert.Equal([DynamicData.Pack(0, 0), DynamicData.Pack(2, 0)], culling.Dynamic.ToArray());
    }

    [Fact]
    public void Visible_tiles_are_grouped_by_level_in_tile_order_with_one_command_per_level_that_has_tiles()
    {
        var far = 100f;
        var bounds = new[] { 95f, 10f, 50f, 12f, 55f, 300f }.Select(z => new Bounds(new Vector3(0, 0, z), Vector3.One)).ToArray();
        var culling = new TerrainCulling(bounds, DefaultDistances.AsSpan(0, 7), 1.5f);
        // Without planes no tile is cut by the view, so only distance counts. With a far distance
        // of 100, tiles 1 and 3 get level 0, tiles 2 and 4 level 2, tile 0 level 5, and tile 5 at
        // 300 is left out.
        culling.Cull([], Vector3.Zero, far);
        culling.Group();
        // There is room for a command of five numbers per level, but only the first ones, as many
        // as the returned count, are used.
        var commands = new uint[7 * 5];
        var offsets = new uint[7];

        var count = culling.BuildCommands([10, 20, 30, 40, 50, 60, 70], [0, 10, 30, 60, 100, 150, 210], commands, offsets);

        Assert.Equal(
            [DynamicData.Pack(1, 0), DynamicData.Pack(3, 0), DynamicData.Pack(2, 2), DynamicData.Pack(4, 2), DynamicData.Pack(0, 5)],
            culling.Dynamic.ToArray());
        Assert.Equal(3, count);
        // A command holds the index count, the number of tiles, the first index and two zeros.
        // Level 2 has 30 indices from 30 on and two tiles. Where its tiles begin in Dynamic is
        // kept apart in the offsets: 0, then 2, then 4.
        Assert.Equal([10u, 2, 0, 0, 0, 30, 2, 30, 0, 0, 60, 1, 150, 0, 0], commands.Take(15));
        Assert.Equal([0u, 2, 4], offsets.Take(3));
    }

    [Fact]
    public void A_terrain_without_tiles_draws_nothing()
    {
        var culling = new TerrainCulling([], DefaultDistances.AsSpan(0, 7), 1.5f);
        culling.Cull([], Vector3.Zero, 100f);
        culling.Group();

        Assert.Equal(0f, culling.Radius);
        Assert.Equal(0, culling.BuildCommands(new int[7], new int[7], new uint[35], new uint[7]));
    }

    [Fact]
    public void The_buffers_keep_their_byte_layouts()
    {
        Assert.Equal(8, Marshal.SizeOf<LayerData>());
        Assert.Equal(92, Marshal.SizeOf<InstanceData>());
        Assert.Equal(4, Marshal.SizeOf<DynamicData>());
        Assert.Equal(32, Marshal.SizeOf<TileMaterial>());
        // Adding, removing or reordering fields changes these sizes and offsets, which the total
        // alone might not show.
        Assert.Equal(84, (int)Marshal.OffsetOf<InstanceData>(nameof(InstanceData.HeightCorrectedByLod)));
        var entry = new DynamicData { InFrustumAndLod = DynamicData.Pack(1234, 5) };
        Assert.Equal((1234, 5), (entry.Tile, entry.Level));
    }

    /// <summary>
    /// The first value picks the fault in the switch below, where an unknown one would fall to the
    /// offset case; the second is the exact message.
    /// </summary>
    public static TheoryData<string, string> BrokenTerrains() => new()
    {
        { "bounds", "InstancesBounds has 0 boxes for 1 tiles of InstancesData" },
        { "distances", "LodDistances has 3 entries for 7 levels" },
        { "offset", "LODOffset is 7: at most 6 levels can be left out" },
    };

    [Theory]
    [MemberData(nameof(BrokenTerrains))]
    public void A_terrain_that_cannot_be_drawn_is_refused_naming_the_field(string fault, string problem)
    {
        // One tile with one box match each other, and each case then spoils a single field, so the
        // message must name that one.
        var terrain = new TerrainRendererDataAuthoring { InstancesData = [new TerrainTile()], InstancesBounds = [new TerrainTileBounds()] };
        switch (fault)
        {
            case "bounds":
                terrain.InstancesBounds.Clear();
                break;
            case "distances":
                terrain.LodDistances = [0.5f, 0.7f, 1f];
                break;
            default:
                terrain.LODOffset = 7;
                break;
        }

        Assert.Equal(problem, TerrainRendererData.Problem(terrain));
    }
}
