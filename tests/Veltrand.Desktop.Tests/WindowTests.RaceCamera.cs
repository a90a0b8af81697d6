using System.Globalization;
using System.Numerics;
using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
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
    // Fixed 1/60 s frames: the countdown's still grid, then the followed bot at speed on the first straight; the
    // nitro frame is found in the replay, this far into the burn (its view is fully widened after 0.2 s).
    private const int StartFrame = 120;
    private const int SpeedFrame = 600;
    private const int IntoBurnFrames = 30;
    private const int LastReplayFrame = 1500;

    // Pixels the drawn rear edge may differ from where the replay puts it.
    private const float EdgeTolerance = 12f;

    [SkippableFact]
    public void The_race_camera_draws_back_from_the_car_at_speed_and_widens_in_nitro()
    {
        using var display = TestDisplay.Acquire();
        RequireDisplay(display);

        // The same frames in this process: where the followed car's rear bottom edge lands, how fast it goes, the view.
        var replay = FollowedRearEdges(LastReplayFrame);
        var burn = Array.FindIndex(replay, f => f.Burning);
        Assert.True(burn > 0 && burn + IntoBurnFrames < replay.Length, "the followed car burns no nitro in the replay");
        var start = replay[StartFrame - 1];
        var speed = replay[SpeedFrame - 1];
        var nitro = replay[burn + IntoBurnFrames];
        Assert.True(start.Speed < 1f, $"the car moves at {start.Speed} m/s on the grid");
        Assert.True(speed.Speed > 15f, $"the car moves at only {speed.Speed} m/s");
        Assert.True(nitro.FieldOfView > replay[burn - 1].FieldOfView + 10f, $"the view widens from {replay[burn - 1].FieldOfView} to only {nitro.FieldOfView} degrees in the burn");
        Assert.True(Vector2.Distance(nitro.A, nitro.B) < Vector2.Distance(nitro.NarrowA, nitro.NarrowB) - (2 * EdgeTolerance), "the widened view draws the car hardly smaller: the shot cannot tell them apart");

        var widths = new float[3];
        foreach (var (i, at) in new[] { (0, start), (1, speed), (2, nitro) })
        {
            var shot = Path.Combine(Path.GetTempPath(), $"veltrand-camera-{Guid.NewGuid():N}.png");
            try
            {
                var (status, log) = RunProgram(display.Name!, "--scene", "race-camera", "--fixed-frames", "--frames", at.Frame.ToString(CultureInfo.InvariantCulture), "--screenshot", shot);

                Assert.True(status == 0, $"the program exited with {status}:\n{log}");
                widths[i] = CyanRunThrough(PngImage.Read(shot), at.A, at.B);
                var projected = Vector2.Distance(at.A, at.B);
                Assert.True(MathF.Abs(widths[i] - projected) < EdgeTolerance, $"frame {at.Frame}: the car's rear edge from {at.A} to {at.B} ({projected:0} px) is drawn {widths[i]:0} px wide");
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

    /// <summary>
    /// Headless, each frame from 1 to <paramref name="last"/> (while the followed car exists): the window pixels of
    /// the followed car's two rear bottom corners, also as a view not widened by the nitro would put them, its speed,
    /// the camera's field of view and whether the car's nitro burns.
    /// </summary>
    private static ReplayFrame[] FollowedRearEdges(int last)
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
            var found = new List<ReplayFrame>();
            var narrow = 0f;
            for (var frame = 1; frame <= last; frame++)
            {
                host.RunFrame(DesktopRunner.HeadlessFrameSeconds);
                var m = scene.Race?.World.EntityManager;
                if (m is null || scene.Followed.IsNull)
                {
                    found.Add(new ReplayFrame(frame, default, default, default, default, 0f, camera.FieldOfView, false));
                    continue;
                }

                if (!m.Exists(scene.Followed))
                {
                    break;
                }

                var box = m.GetComponent<PhysicsCollider>(scene.Followed).Value.Value;
                var body = Matrix4x4.CreateFromQuaternion(box.Orientation) * Matrix4x4.CreateTranslation(box.Center) * m.GetComponent<LocalToWorld>(scene.Followed).Value;
                var h = box.Size / 2;
                Vector2 Pixel(Vector3 local)
                {
                    var at = camera.WorldToViewport(Vector3.Transform(local, body), Width / (float)Height);
                    return new Vector2(at.X * Width, at.Y * Height);
                }

                var burning = m.HasComponent<NitroActivatedTagEcs>(scene.Followed);
                var fieldOfView = camera.FieldOfView;
                narrow = burning ? narrow : fieldOfView;
                var (a, b) = (Pixel(new Vector3(-h.X, -h.Y, -h.Z)), Pixel(new Vector3(h.X, -h.Y, -h.Z)));
                camera.FieldOfView = narrow;
                var (narrowA, narrowB) = (Pixel(new Vector3(-h.X, -h.Y, -h.Z)), Pixel(new Vector3(h.X, -h.Y, -h.Z)));
                camera.FieldOfView = fieldOfView;
                found.Add(new ReplayFrame(frame, a, b, narrowA, narrowB, m.GetComponent<PhysicsVelocity>(scene.Followed).Linear.Length(), fieldOfView, burning));
            }

            return [.. found];
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }

    /// <summary>One frame of the headless replay; the narrow corners are those of the view before the nitro.</summary>
    private readonly record struct ReplayFrame(int Frame, Vector2 A, Vector2 B, Vector2 NarrowA, Vector2 NarrowB, float Speed, float FieldOfView, bool Burning);
}
