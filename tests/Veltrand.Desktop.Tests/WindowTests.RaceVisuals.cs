/*
 * Checks that the lit parts of a driven car are drawn where the scene's camera projects them, by
 * running the same scene twice. ExpectedGlow first replays it headless in this process and returns
 * a window pixel and a draw colour for each glowing entity. The test then runs the program for as
 * many frames, reads its screenshot and searches for each colour around its pixel. The comparison
 * holds only while both runs step alike and the window measures Width by Height.
 */
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;

namespace Veltrand.Desktop.Tests;

public partial class WindowTests
{
    /// <summary>
    /// The program is started without a window size here, so its default must equal these two; the
    /// projection's aspect ratio and pixel positions are computed from them.
    /// </summary>
    private const int Width = 1280;
    private const int Height = 720;

    public static TheoryData<string, int, string> RaceVisualsMoments() => new()
    {
        // scene, frames (fixed 1/60 s each; the cars set off in frame 8), the parts that must glow in the shot
        { "race-visuals", 340, "stop lights" },
        { "race-visuals", 560, "nitro parts" },
        { "race-visuals/night", 240, "tail lights" },
    };

    [SkippableTheory]
    [MemberData(nameof(RaceVisualsMoments))]
    public void The_race_visuals_show_the_lit_parts_of_the_moment_where_the_camera_projects_them(string scene, int frames, string parts)
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        // The same frames in this process: fixed steps and inline loads make frame N the same moment.
        var expected = ExpectedGlow(scene, frames, parts);
        // With no expected parts the loop below would check nothing and the test would pass.
        Assert.NotEmpty(expected);
        var shot = Path.Combine(Path.GetTempPath(), $"veltrand-visuals-{Guid.NewGuid():N}.png");
        try
        {
            var (status, log) = RunProgram(display.Name!, "--scene", scene, "--fixed-frames", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot);

            Assert.True(status == 0, $"the program exited with {status}:\n{log}");
            var image = PngImage.Read(shot);
            Assert.Equal((Width, Height), (image.Width, image.Height));
            foreach (var (pixel, color) in expected)
            {
                var (r, g, b, _) = color.ToBytes();
                var found = false;
                // A match may lie up to three pixels off in either direction, a 7 by 7 block, with
                // each channel within 12 of the expected value. The first match ends both loops,
                // and clamping keeps the block inside the image at its borders.
                for (var dy = -3; dy <= 3 && !found; dy++)
                {
                    for (var dx = -3; dx <= 3 && !found; dx++)
                    {
                        var p = image[Math.Clamp(pixel.X + dx, 0, Width - 1), Math.Clamp(pixel.Y + dy, 0, Height - 1)];
                        found = Math.Abs(p.R - r) <= 12 && Math.Abs(p.G - g) <= 12 && Math.Abs(p.B - b) <= 12;
                    }
                }

                Assert.True(found, $"{parts} of {scene} at frame {frames}: no {color} near {pixel}, found #{image[pixel.X, pixel.Y].R:x2}{image[pixel.X, pixel.Y].G:x2}{image[pixel.X, pixel.Y].B:x2}");
            }
        }
        finally
        {
            File.Delete(shot);
        }
    }

    /// <summary>Where the followed car's glowing <paramref name="parts"/> land in the window after <paramref name="frames"/> frames, and their drawn colour.</summary>
    private static List<((int X, int Y) Pixel, Color Color)> ExpectedGlow(string sceneName, int frames, string parts)
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene(sceneName);
            // Runs exactly the count passed to the program as --frames, so the state read below
            // belongs to the frame in the screenshot.
            for (var frame = 0; frame < frames; frame++)
            {
                host.RunFrame(DesktopRunner.HeadlessFrameSeconds);
            }

            var scene = host.Scenes.FindComponent<RaceVisualsScene>()!;
            var m = scene.World!.EntityManager;
            var car = scene.DrivenCars[0];
            // "tail lights" takes the default arm, which leaves out the first two entities of the
            // car's lights; a misspelt name would land there too.
            Entity[] entities = parts switch
            {
                "stop lights" => [.. m.GetBuffer<StopLightItemEcs>(car).AsSpan().ToArray().Select(s => s.ChildEntity)],
                "nitro parts" => [.. m.GetComponent<NOS_VFX_Ecs>(car).NOS_Entitys],
                _ => [.. m.GetComponent<CarLightsEcs>(car).Entitys.Skip(2)],
            };
            var camera = host.Scenes.FindComponent<Camera>()!;
            var items = new EntityDrawList(scene.World).Collect();
            var found = new List<((int, int), Color)>();
            foreach (var entity in entities)
            {
                // Tells a badly chosen moment, when the part is not lit at all, from a part that
                // is lit but drawn wrongly.
                Assert.True(m.IsEnabled(entity), $"{parts}: {entity} is switched off at frame {frames}");
                var world = m.GetComponent<LocalToWorld>(entity).Value;
                // The draw item is found by position: the mesh offset is applied in the entity's
                // own space, then the world matrix. The match is exact, and Single throws if no
                // item or more than one stands there.
                var item = items.Single(i => i.World.Translation == (Matrix4x4.CreateTranslation(m.GetComponent<RenderMesh>(entity).Offset) * world).Translation);
                var at = camera.WorldToViewport(item.World.Translation, Width / (float)Height);
                // Viewport coordinates are fractions of the window, with y growing downwards like
                // image rows: (0.5, 0.25) becomes pixel (640, 180).
                found.Add((((int)(at.X * Width), (int)(at.Y * Height)), item.Color));
            }

            return found;
        }
        finally
        {
            // Runs before the using declaration disposes the host, so the scenes go first.
            host.Scenes.Dispose();
        }
    }
}
