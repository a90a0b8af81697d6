/*
 * Checks that keys, mouse holds, swipes and the nitro button on the race screen reach the actions
 * the car reads. The constructor lets the mouse act as a pointer, enables a separate action
 * instance over the harness's devices and starts the race. Every step goes through Mouse, which
 * runs a frame and then updates the actions, so values and performed flags describe the latest
 * step.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.Input;
using Veltrand.UI.Race;

namespace Veltrand.Game.Tests.UI.Race;

/// <summary>The race screen's controls as the car input reads them: its own action instance over the game's devices.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceScreenControlsTests : IDisposable
{
    private readonly RaceHud _hud = new();
    private readonly RovakInputActions _car;

    public RaceScreenControlsTests()
    {
        _hud.Ui.Host.Ui.Events.UseMouse = true;
        _car = new RovakInputActions(_hud.Ui.Host.Devices);
        _car.GamePlay.Enable();
        _hud.StartRace();
    }

    public void Dispose()
    {
        // The actions go first because they read the devices of the host that the screen's harness
        // owns.
        _car.Dispose();
        _hud.Dispose();
    }

    [Theory]
    [InlineData(false, false, 0f)]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 1f)]
    public void AHeldKeyAndAMouseHeldOnTheRightHalfSteerRightAloneOrTogether(bool key, bool zone, float expected)
    {
        // The key is set on the next input state and takes effect in the frame Mouse runs. With
        // key and zone both held the result is still 1, not 2.
        _hud.Ui.Input.Next.SetKey(Key.D, key);
        Mouse(new Vector2(1000, 400), zone);
        Mouse(new Vector2(1000, 400), zone);

        Assert.Equal(expected, _car.GamePlay.Steering_Buttons.ReadValue<float>());
    }

    [Fact]
    public void AMouseHeldOnTheLeftHalfSteersLeftUntilItLifts()
    {
        Mouse(new Vector2(200, 400), true);
        Assert.Equal(-1f, _car.GamePlay.Steering_Buttons.ReadValue<float>());

        Mouse(new Vector2(200, 400), false);
        Assert.Equal(0f, _car.GamePlay.Steering_Buttons.ReadValue<float>());
    }

    [Fact]
    public void ASwipeUpFiresOneNitroAndASwipeDownOneBrake()
    {
        var nitro = 0;
        var brake = 0;
        // A performed flag covers just the latest update, so this has to run exactly once after
        // each Mouse call: skipping one could miss a swipe, repeating one would count it twice.
        void Count()
        {
            nitro += _car.GamePlay.Nitro.WasPerformedThisUpdate() ? 1 : 0;
            brake += _car.GamePlay.BrakeEvent.WasPerformedThisUpdate() ? 1 : 0;
        }

        // Up the middle of the screen (no hold there), far beyond the 72 px threshold.
        for (var y = 600; y >= 200; y -= 40)
        {
            Mouse(new Vector2(640, y), true);
            Count();
        }

        // The lift ends the first stroke, so the way back down counts as a swipe of its own.
        Mouse(new Vector2(640, 200), false);
        Count();
        Assert.Equal((1, 0), (nitro, brake));

        for (var y = 200; y <= 600; y += 40)
        {
            Mouse(new Vector2(640, y), true);
            Count();
        }

        Assert.Equal((1, 1), (nitro, brake));
    }

    [Fact]
    public void TheNitroButtonFiresNitroOnceForAHeldPress()
    {
        _hud.View.SceneObject.Find("Controls/NitroButton")!.GetComponent<NitroButton>()!.Enabled = true;
        var button = _hud.View.SceneObject.Find("Controls/NitroButton")!.GetComponent<Veltrand.Engine.UI.RectTransform>()!.ScreenBounds().Center;
        // Screen bounds count y upwards and the mouse counts it downwards, so the height of 720 is
        // turned round: 100 becomes 620.
        var at = new Vector2(button.X, 720 - button.Y);
        var performed = 0;
        for (var frame = 0; frame < 10; frame++)
        {
            Mouse(at, true);
            performed += _car.GamePlay.Nitro.WasPerformedThisUpdate() ? 1 : 0;
        }

        Assert.Equal(1, performed);
    }

    // The mouse in window pixels (y down), one frame, then the car input's update.
    private void Mouse(Vector2 at, bool pressed)
    {
        _hud.Ui.Input.Next.PointerPosition = at;
        _hud.Ui.Input.Next.SetButton(MouseButton.Left, pressed);
        _hud.Frame();
        // Updated after the frame, so that the actions see what the screen's controls wrote during
        // it.
        _car.Asset.Update();
    }
}
