/*
 * Drives the starter car through simulated keys, pad and pointer and reads the result from the
 * car's components and the overlay's text. The constructor loads the scene and runs frames until
 * the car is built, so the tests can use it at once; xUnit makes a new instance per test case, so
 * no case inherits another's car or input. Hold and the tests write to the backend's next
 * snapshot, and Frames lets the host act on it.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene car-test/drive" headless on scripted input: the keys, the pad and the on-screen buttons steer the starter car.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class CarDriveInputTests : IDisposable
{
    private readonly ScriptedInputBackend _input = new();
    private readonly GameHost _host;
    private readonly CarDriveScene _scene;

    public CarDriveInputTests()
    {
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), _input, debugLines: new DebugLines(), work: BackgroundWork.Inline);
        _host.Scenes.LoadScene("car-test/drive");
        _scene = _host.Scenes.FindComponent<CarDriveScene>()!;
        _scene.Lines = new DebugLines();
        // Building the car takes some frames; 600 of them, 10 s, is the limit before the set-up
        // fails.
        for (var frame = 0; frame < 600 && _scene.DrivenCar.IsNull; frame++)
        {
            _host.RunFrame(1.0 / 60);
        }

        Assert.False(_scene.DrivenCar.IsNull, "the car was not built within 600 frames");
    }

    /// <summary>
    /// The scenes are disposed before the host that runs them.
    /// </summary>
    public void Dispose()
    {
        _host.Scenes.Dispose();
        _host.Dispose();
    }

    public static TheoryData<string> Sources => ["key d", "right arrow", "pad stick", "on-screen button"];

    [Theory]
    [MemberData(nameof(Sources))]
    public void TheCarTurnsRightOnD(string source)
    {
        // Rolling straight first, so the turn shows in the heading.
        Frames(60);
        var before = Forward();
        // The input is set once and stays in the snapshot, so it acts through the 60 frames before
        // the steering is read and the 30 after.
        Hold(source, true);
        Frames(60);
        var steering = _scene.World!.EntityManager.GetComponent<SteeringEcs>(_scene.DrivenCar).Value;
        Frames(30);
        var after = Forward();

        // Seen from above, a turn to the right takes the heading clockwise: from +z towards +x.
        var turned = MathF.Atan2((before.Z * after.X) - (before.X * after.Z), (before.X * after.X) + (before.Z * after.Z));

        Assert.True(steering > 0.5f, $"{source}: steering {steering}");
        // The angle comes from the cross and dot products of the two headings: from (0, 0, 1) to
        // (0.1, 0, 0.995) it is atan2(0.1, 0.995), about +0.1 rad. A left turn would be negative.
        Assert.True(turned > 0.05f, $"{source}: the heading moved by {turned} rad, not to the right");
        var overlay = _host.Scenes.FindComponent<PlayerInputOverlay>()!;
        // None of the sources presses an accelerator, so full throttle has to come without player
        // input.
        Assert.Contains("pedals accel 1.00", overlay.Text);
        Assert.Matches(@"steering \+\d\.\d\d", overlay.Text);
    }

    [Fact]
    public void TheOverlayShowsAnEventForASecondAfterIt()
    {
        Frames(10);
        _input.Next.SetKey(Key.Space, true);
        Frames(1);
        _input.Next.SetKey(Key.Space, false);
        Frames(10);

        Assert.Equal("ToggleHandBrake", _host.Scenes.FindComponent<PlayerInputOverlay>()!.Events);
        // Ten frames after the press the event is still shown; 70 more make 80, about 1.33 s,
        // which is past its second.
        Frames(70);
        Assert.Equal("-", _host.Scenes.FindComponent<PlayerInputOverlay>()!.Events);
    }

    private void Hold(string source, bool on)
    {
        switch (source)
        {
            case "key d":
                _input.Next.SetKey(Key.D, on);
                break;
            case "right arrow":
                _input.Next.SetKey(Key.Right, on);
                break;
            case "pad stick":
                // The pad is marked as connected along with the stick value, since this is the one
                // source that needs a device to be present.
                _input.Next.GamepadConnected = true;
                _input.Next.SetGamepadAxis(GamepadAxis.LeftStickX, on ? 1f : 0f);
                break;
            // Any other name lands here as well, so a new source needs a case of its own.
            default:
                // The right button covers the bottom right of the window.
                _input.Next.PointerPosition = new Vector2(0.9f, 0.85f) * InputSnapshot.DefaultScreenSize;
                _input.Next.SetButton(MouseButton.Left, on);
                break;
        }
    }

    private Vector3 Forward() => _scene.World!.EntityManager.GetComponent<LocalToWorld>(_scene.DrivenCar).Forward;

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            _host.RunFrame(1.0 / 60);
        }
    }
}
