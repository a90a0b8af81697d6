using System.Globalization;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;

namespace Veltrand.Desktop.Tests;

public partial class WindowTests
{
    // Fixed 1/60 s frames: the countdown's still grid, then the followed bot at speed on the first straight.
    private const int StartFrame = 120;
    private const int SpeedFrame = 600;

    [SkippableFact]
    public void The_race_camera_draws_back_from_the_car_at_speed()
    {
        using var display = TestDisplay.Acquire();
        if (display.Name == null)
        {
            Skip.If(Environment.GetEnvironmentVariable(RequireWindowVariable) != "1", display.Reason);
            Assert.Fail(display.Reason);
        }

        // The same frames in this process: where the followed car's rear bottom edge lands, and how fast it goes.
        var expected = FollowedRearEdges(StartFrame, SpeedFrame);
        Assert.True(expected[0].Speed < 1f, $"the car moves at {expected[0].Speed} m/s on the grid");
        Assert.True(expected[1].Speed > 15f, $"the car moves at only {expected[1].Speed} m/s");

        var widths = new float[expected.Length];
        for (var i = 0; i < expected.Length; i++)
        {
            var (frames, a, b, _) = expected[i];
            var shot = Path.Combine(Path.GetTempPath(), $"veltrand-camera-{Guid.NewGuid():N}.png");
            try
            {
                var (status, log) = RunProgram(display.Name!, "--scene", "race-camera", "--fixed-frames", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);

                Assert.True(status == 0, $"the program exited with {status}:\n{log}");
                widths[i] = CyanRunThrough(PngImage.Read(shot), a, b);
                var projected = Vector2.Distance(a, b);
                Assert.True(MathF.Abs(widths[i] - projected) < 12f, $"frame {frames}: the car's rear edge from {a} to {b} ({projected:0} px) is drawn {widths[i]:0} px wide");
            }
            finally
            {
                File.Delete(shot);
            }
        }

        Assert.True(widths[1] < 0.6f * widths[0], $"the car is {widths[0]:0} px wide at the start and {widths[1]:0} px at speed");
    }

    /// <summary>
    /// The length of the cyan line drawn along <paramref name="a"/>–<paramref name="b"/>: walked from their middle
    /// both ways while cyan lies within two pixels of the line, over gaps of up to four pixels (crossing lines).
    /// </summary>
    private static float CyanRunThrough(PngImage image, Vector2 a, Vector2 b)
    {
        bool CyanNear(Vector2 p)
        {
            for (var dy = -2; dy <= 2; dy++)
            {
                for (var dx = -2; dx <= 2; dx++)
                {
                    var x = (int)MathF.Round(p.X) + dx;
                    var y = (int)MathF.Round(p.Y) + dy;
                    if (x >= 0 && y >= 0 && x < image.Width && y < image.Height && image[x, y] is { R: < 80, G: > 200, B: > 200 })
                    {
                        return true;
                    }
                }
            }

            return false;
        }

        float Walk(Vector2 middle, Vector2 step)
        {
            var last = 0;
            for (var t = 0; t - last <= 4; t++)
            {
                var p = middle + (step * t);
                if (p.X < 0 || p.Y < 0 || p.X >= image.Width || p.Y >= image.Height)
                {
                    break;
                }

                last = CyanNear(p) ? t : last;
            }

            return last;
        }

        var direction = Vector2.Normalize(b - a);
        return Walk((a + b) / 2, direction) + Walk((a + b) / 2, -direction);
    }

    /// <summary>Headless, for each of <paramref name="frames"/>: the window pixels of the followed car's two rear bottom corners, and its speed.</summary>
    private static (int Frames, Vector2 A, Vector2 B, float Speed)[] FollowedRearEdges(params int[] frames)
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        DataBase.SetAssetStore(DesignDataStore.Create(Path.Combine(content, "data")));
        DataBase.PreloadSingletons().GetAwaiter().GetResult();
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race-camera");
            var scene = host.Scenes.FindComponent<RaceCameraScene>()!;
            var camera = host.Scenes.FindComponent<Camera>()!;
            var found = new List<(int, Vector2, Vector2, float)>();
            for (var frame = 1; frame <= frames.Max(); frame++)
            {
                host.RunFrame(DesktopRunner.HeadlessFrameSeconds);
                if (!frames.Contains(frame))
                {
                    continue;
                }

                var m = scene.Race!.World.EntityManager;
                var box = m.GetComponent<PhysicsCollider>(scene.Followed).Value.Value;
                var body = Matrix4x4.CreateFromQuaternion(box.Orientation) * Matrix4x4.CreateTranslation(box.Center) * m.GetComponent<LocalToWorld>(scene.Followed).Value;
                var h = box.Size / 2;
                Vector2 Pixel(Vector3 local)
                {
                    var at = camera.WorldToViewport(Vector3.Transform(local, body), Width / (float)Height);
                    return new Vector2(at.X * Width, at.Y * Height);
                }

                found.Add((frame, Pixel(new Vector3(-h.X, -h.Y, -h.Z)), Pixel(new Vector3(h.X, -h.Y, -h.Z)), m.GetComponent<PhysicsVelocity>(scene.Followed).Linear.Length()));
            }

            return [.. found];
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
