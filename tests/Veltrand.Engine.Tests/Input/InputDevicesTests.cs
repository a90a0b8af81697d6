/*
 * Exercises the device set built over polled input: the touchscreen's first two fingers, and the
 * gravity sensor with either scripted readings or a tilt driven by keys. Tests edit the backend's
 * next snapshot, run a frame, then read raw control values as Vector4, where a press uses X and a
 * position X and Y. The state has to be polled before the devices update, which the rig's Frame
 * does in one call and the tilt test does by hand.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Input;

public class InputDevicesTests
{
    [Fact]
    public void TheTouchscreensOneFingerIsTheMouseButtonFollowingThePointerWhileHeld()
    {
        var rig = new InputRig();
        var touch = rig.Devices.Touchscreen.Controls.Single(c => c.Name == "touch0");
        // Looks the child up and reads it afresh on each call, so a result belongs to the latest
        // frame.
        Vector4 Read(string name) => touch.Children.Single(c => c.Name == name).ReadRaw();

        rig.Next.PointerPosition = new Vector2(100, 200);
        rig.Frame();
        Assert.Equal(0f, Read("press").X);

        rig.Next.SetButton(MouseButton.Left, true);
        rig.Frame();
        Assert.Equal((1f, new Vector4(100, 200, 0, 0), Vector4.Zero), (Read("press").X, Read("position"), Read("delta")));

        rig.Next.PointerPosition = new Vector2(130, 190);
        rig.Frame();
        // Delta is the step since the previous frame: 130 - 100 = 30 and 190 - 200 = -10.
        Assert.Equal((new Vector4(130, 190, 0, 0), new Vector4(30, -10, 0, 0)), (Read("position"), Read("delta")));

        // Released: the finger lifts where it was; moving the mouse no longer moves it.
        rig.Next.SetButton(MouseButton.Left, false);
        // Moved in the same frame as the release, so the finger must stay at 130, 190 rather than
        // take one last step.
        rig.Next.PointerPosition = new Vector2(300, 300);
        rig.Frame();
        Assert.Equal((0f, new Vector4(130, 190, 0, 0), Vector4.Zero), (Read("press").X, Read("position"), Read("delta")));
    }

    [Fact]
    public void AScriptedSecondFingerIsTouch1AndAnInterfacePointerWhileItTouches()
    {
        var backend = new ScriptedInputBackend();
        using var host = new Engine.Hosting.GameHost(new Engine.Scenes.SceneLibrary(null), backend);
        var touch = host.Devices.Touchscreen.Controls.Single(c => c.Name == "touch1");
        Vector4 Read(string name) => touch.Children.Single(c => c.Name == name).ReadRaw();

        backend.Next.SecondTouch = true;
        backend.Next.SecondTouchPosition = new Vector2(1000, 200);
        host.RunFrame(1.0 / 60);
        Assert.Equal((1f, new Vector4(1000, 200, 0, 0)), (Read("press").X, Read("position")));
        // Touch Y 200 becomes pointer Y 520: the two add up to 720, so the interface measures Y
        // from the opposite edge.
        Assert.Equal((new Vector2(1000, 520), true), (host.Ui.Events.GetPointer(1)!.Position, host.Ui.Events.GetPointer(1)!.IsPressed));

        backend.Next.SecondTouchPosition = new Vector2(1010, 180);
        host.RunFrame(1.0 / 60);
        Assert.Equal(new Vector4(10, -20, 0, 0), Read("delta"));

        // Lifted: the pointer is released, then forgotten; the mouse (pointer 0) is untouched.
        backend.Next.SecondTouch = false;
        host.RunFrame(1.0 / 60);
        Assert.Equal(0f, Read("press").X);
        Assert.Null(host.Ui.Events.GetPointer(1));
        Assert.False(host.Ui.Events.GetPointer(0)!.IsPressed);
    }

    [Fact]
    public void TheGravitySensorIsListedOnlyWhenThereIsOneAndReadsNothingWhileDisabled()
    {
        var rig = new InputRig();
        var gravity = rig.Devices.GravitySensor.Controls[0];
        rig.Sensors.Reading = new Vector3(1, -9, 2);
        rig.Frame();
        Assert.Contains(rig.Devices.GravitySensor, rig.Devices.All);
        // The reading was set before the frame, so the zero comes from the sensor being disabled
        // and not from a lack of data.
        Assert.Equal(Vector4.Zero, gravity.ReadRaw());
        Assert.False(rig.Devices.GravitySensor.Enabled);

        rig.Sensors.GravitySensorEnabled = true;
        rig.Frame();
        Assert.Equal(new Vector4(1, -9, 2, 0), gravity.ReadRaw());

        // Built without sensors, the set still has a gravity device object to ask about but keeps
        // it out of the list.
        var desktop = new InputDevices(new InputState(new ScriptedInputBackend()));
        Assert.DoesNotContain(desktop.GravitySensor, desktop.All);
        Assert.Equal(["Keyboard", "Mouse", "Touchscreen"], desktop.All.Select(d => d.Name));
    }

    [Theory]
    [InlineData(-30f, -0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(30f, 0.5f)]
    public void TheVirtualPhoneTiltsByItsAngleWhileOneOfItsKeysIsHeld(float degrees, float sine)
    {
        var sensors = new VirtualTiltSensors();
        var backend = new ScriptedInputBackend();
        var state = new InputState(backend);
        var devices = new InputDevices(state, sensors);
        sensors.GravitySensorEnabled = true;
        // For 0 degrees the right key is picked but set to not held, so the phone stays untilted.
        backend.Next.SetKey(degrees < 0 ? sensors.LeftKey : sensors.RightKey, degrees != 0);
        state.Poll();
        devices.Update();

        var g = devices.GravitySensor.Controls[0].ReadRaw();
        // Dividing by standard gravity leaves the sine of the tilt: sin 30° = 0.5, negative for
        // the left key.
        Assert.Equal(sine, g.X / VirtualTiltSensors.StandardGravity, 5);
        Assert.True(g.Y < 0);
    }
}
