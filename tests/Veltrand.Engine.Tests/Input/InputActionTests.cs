/*
 * Checks how actions read from JSON react to device state. A test writes the coming state to the
 * rig's Next, calls Frame to make it current on the devices, and calls the asset's Update, which
 * moves the actions through their phases and raises Started, Performed and Canceled. Without the
 * Frame call an update sees no change. Next keeps its values between frames, so a key stays down
 * until a test sets it to false.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.Tests.Scenes;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Input;

public class InputActionTests
{
    /// <summary>Each row: the stick's x when the action is enabled, then one value per update, and what each update fired.</summary>
    public static TheoryData<string, string, bool, float[], string[]> Phases => new()
    {
        // A button: started and performed together, canceled at rest; one performed per press.
        { "Button", "", false, [0, 1, 1, 0, 1], ["started performed", "", "canceled", "started performed"] },

        // Half pressed starts it; past the press point performs; dropping below the release point lets it press again.
        { "Button", "", false, [0, 0.3f, 0.6f, 0.2f, 0.6f, 0], ["started", "performed", "", "performed", "canceled"] },

        // Held while enabled: nothing until released and pressed again, unless the initial state counts.
        { "Button", "", false, [1, 1, 0, 1], ["", "", "started performed"] },
        { "Button", "", true, [1, 1, 0], ["started performed", "canceled"] },

        // Press(behavior=1): started at the press, performed at the release.
        { "Button", "Press(behavior=1)", false, [0, 1, 1, 0, 0], ["started", "", "performed", ""] },

        // A value: started and performed when actuated, performed on each change, canceled at rest.
        { "Value", "", false, [0, 0.5f, 0.5f, 0.8f, 0], ["started performed", "", "performed", "canceled"] },
        { "Value", "", true, [0.4f, 0.4f, 0], ["started performed", "canceled"] },

        // Pass-through: every change performs, also the change back to 0; never started or canceled.
        { "PassThrough", "", false, [0, 0.5f, 0.5f, 0, -1], ["performed", "", "performed", "performed"] },
        { "PassThrough", "", false, [0.3f, 0.3f, 0.6f], ["", "performed"] },
        { "PassThrough", "", true, [0.3f, 0.3f, 0.3f], ["performed", ""] },
    };

    /// <summary>
    /// The first value is on the device before the action is enabled, so it is the state found at
    /// Enable; the others get one update each, matched by one entry in expected. For a Value action
    /// with 0, 0.5, 0.5, 0.8, 0 the four updates give "started performed", nothing, "performed" and
    /// "canceled".
    /// </summary>
    [Theory]
    [MemberData(nameof(Phases))]
    public void EachTypeMovesThroughItsPhasesOnlyWhenItsAssetUpdates(string type, string interactions, bool initialCheck, float[] values, string[] expected)
    {
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Act", type, interactions, initialCheck), InputDocuments.Binding("Act", "<Gamepad>/leftStick/x"));
        var action = asset.FindAction("Act", throwIfNotFound: true)!;
        var fired = Record(action);
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, values[0]);
        rig.Frame();
        action.Enable();

        var seen = new List<string>();
        foreach (var value in values[1..])
        {
            rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, value);
            rig.Frame();
            // Cleared between Frame and Update, so that the list holds only what Update raises.
            fired.Clear();
            asset.Update();
            seen.Add(string.Join(" ", fired));
            Assert.Equal(fired.Contains("performed"), action.WasPerformedThisUpdate());

            // A second update of the same frame sees no change.
            fired.Clear();
            asset.Update();
            Assert.Empty(fired);
            Assert.False(action.WasPerformedThisUpdate());
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The columns are negative held, positive held and the result. The parts act like -1 and +1
    /// added up, so both together give 0.
    /// </summary>
    public static TheoryData<bool, bool, float> Axis1D => new()
    {
        { false, false, 0f },
        { true, false, -1f },
        { false, true, 1f },
        { true, true, 0f },
    };

    [Theory]
    [MemberData(nameof(Axis1D))]
    public void A1DAxisReadsMinusOneOnlyNegativePlusOneOnlyPositiveAndZeroForNoneOrBoth(bool negative, bool positive, float expected)
    {
        var rig = new InputRig();
        // The part names have capitals here although the reader's own list has them in lower case,
        // so this also relies on the match ignoring case.
        var asset = rig.Asset(InputDocuments.Action("Steer"), string.Join(",",
            InputDocuments.Binding("Steer", "1DAxis", "WASD", composite: true),
            InputDocuments.Binding("Steer", "<Keyboard>/a", "Negative", part: true),
            InputDocuments.Binding("Steer", "<Keyboard>/d", "Positive", part: true)));
        asset.Enable();
        rig.Next.SetKey(Key.A, negative);
        rig.Next.SetKey(Key.D, positive);
        rig.Frame();

        asset.Update();

        Assert.Equal(expected, asset.FindAction("Steer")!.ReadValue<float>());
    }

    /// <summary>
    /// The columns are the keys held, left stick x, right stick y, and the expected x and y.
    /// Directions are on or off, opposite ones cancel, and the sum is normalised: W and D give (1,
    /// 1), whose length is the root of 2, so about 0.707 on each axis. In the last row A pulls left
    /// and the stick right, which leaves 0.
    /// </summary>
    public static TheoryData<Key[], float, float, float, float> Vector2D => new()
    {
        { [], 0f, 0f, 0f, 0f },
        { [Key.W], 0f, 0f, 0f, 1f },
        { [Key.W, Key.D], 0f, 0f, MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.W, Key.S], 0f, 0f, 0f, 0f },

        // Either stick's half counts once past the press point; below it the direction is off.
        { [], 0f, -0.7f, 0f, -1f },
        { [], 0.4f, 0f, 0f, 0f },
        { [Key.A], 0.9f, 0f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Vector2D))]
    public void A2DVectorIsADigitalNormalisedDirectionOverAllItsParts(Key[] keys, float stickX, float rightStickY, float x, float y)
    {
        var rig = new InputRig();
        // Right comes from D or the left stick and down from S or the right stick, so a direction
        // is on when any of its parts is pressed.
        var asset = rig.Asset(InputDocuments.Action("Navigate", "PassThrough"), string.Join(",",
            InputDocuments.Binding("Navigate", "2DVector", "Keys", composite: true),
            InputDocuments.Binding("Navigate", "<Keyboard>/w", "up", part: true),
            InputDocuments.Binding("Navigate", "<Keyboard>/s", "down", part: true),
            InputDocuments.Binding("Navigate", "<Keyboard>/a", "left", part: true),
            InputDocuments.Binding("Navigate", "<Keyboard>/d", "right", part: true),
            InputDocuments.Binding("Navigate", "<Gamepad>/leftStick/right", "right", part: true),
            InputDocuments.Binding("Navigate", "<Gamepad>/rightStick/down", "down", part: true)));
        asset.Enable();
        foreach (var key in keys)
        {
            rig.Next.SetKey(key, true);
        }

        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, stickX);
        rig.Next.SetGamepadAxis(GamepadAxis.RightStickY, rightStickY);
        rig.Frame();

        asset.Update();

        var value = asset.FindAction("Navigate")!.ReadValue<Vector2>();
        Assert.Equal(x, value.X, 5);
        Assert.Equal(y, value.Y, 5);
    }

    /// <summary>
    /// Magnitude decides and the sign is kept: of 0.3 and -0.6 the second binding wins and the
    /// action reads -0.6. At 0.5 and -0.5 the magnitudes tie, and the binding listed first gives
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.3f, -0.6f, -0.6f)]
    [InlineData(0.5f, -0.5f, 0.5f)]
    [InlineData(0f, 0.2f, 0.2f)]
    public void OfSeveralBindingsTheMostActuatedWinsAndTheFirstAtEqualMagnitude(float left, float right, float expected)
    {
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Steer", "Value"),
            InputDocuments.Binding("Steer", "<Gamepad>/leftStick/x") + "," + InputDocuments.Binding("Steer", "<Gamepad>/rightStick/x"));
        asset.Enable();
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, left);
        rig.Next.SetGamepadAxis(GamepadAxis.RightStickX, right);
        rig.Frame();

        asset.Update();

        Assert.Equal(expected, asset.FindAction("Steer")!.ReadValue<float>());
    }

    /// <summary>
    /// A magnitude v above the minimum becomes (v - min) / (1 - min) with its sign kept: 0.5 gives
    /// 0.495 / 0.995, about 0.4975, and -1 stays -1. At the minimum itself the result is 0, so the
    /// value does not jump at the edge.
    /// </summary>
    [Theory]
    [InlineData(0.004f, 0f)]
    [InlineData(-0.0049f, 0f)]
    [InlineData(0.005f, 0f)]
    [InlineData(0.5f, 0.495f / 0.995f)]
    [InlineData(-1f, -1f)]
    public void TheAxisDeadZoneReadsZeroBelowItsMinimumAndStretchesTheRestOntoZeroToOne(float stick, float expected)
    {
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Stick", "PassThrough", initialStateCheck: true),
            InputDocuments.Binding("Stick", "<Gamepad>/leftStick/x", processors: "AxisDeadzone(min=0.005)"));
        asset.Enable();
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, stick);
        rig.Frame();

        asset.Update();

        Assert.Equal(expected, asset.FindAction("Stick")!.ReadValue<float>(), 6);
    }

    [Fact]
    public void TwoInstancesOfOneDocumentAreEnabledAndAdvancedApart()
    {
        var rig = new InputRig();
        var document = InputDocuments.Document(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/space"));
        // Both assets read the same devices but keep their own action state, so an update of one
        // does not use up the press for the other.
        var car = InputActionAsset.FromJson(document, rig.Devices);
        var menu = InputActionAsset.FromJson(document, rig.Devices);
        car.Enable();
        menu.Enable();
        rig.Next.SetKey(Key.Space, true);
        rig.Frame();

        // Four fixed steps in one frame: the press performs in the first update of each instance only.
        var carPerformed = new List<bool>();
        for (var step = 0; step < 4; step++)
        {
            car.Update();
            carPerformed.Add(car.FindAction("Fire")!.WasPerformedThisUpdate());
        }

        menu.Update();
        Assert.Equal([true, false, false, false], carPerformed);
        Assert.True(menu.FindAction("Fire")!.WasPerformedThisUpdate());

        // Disabled while space is still down. The release and the new press that follow are
        // offered to both assets, but only menu is enabled and performs.
        car.Disable();
        rig.Next.SetKey(Key.Space, false);
        rig.Frame();
        car.Update();
        menu.Update();
        rig.Next.SetKey(Key.Space, true);
        rig.Frame();
        car.Update();
        menu.Update();
        Assert.False(car.FindAction("Fire")!.WasPerformedThisUpdate());
        Assert.True(menu.FindAction("Fire")!.WasPerformedThisUpdate());
        Assert.False(car.FindActionMap("Test")!.Enabled);
        Assert.True(menu.FindActionMap("Test")!.Enabled);
    }

    [Fact]
    public void AFailingHandlerIsLoggedTheOthersRunAndAHandlerThatDisablesTheActionEndsTheUpdate()
    {
        using var log = new LogCapture();
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/space"));
        var action = asset.FindAction("Fire")!;
        var calls = new List<string>();
        // A named function, because unsubscribing needs a delegate equal to the subscribed one,
        // and a second lambda with the same body would not be.
        void Removed(InputActionContext c) => calls.Add("removed");
        // The throwing handler is first in line, so the calls recorded below show that the later
        // handlers and the Performed phase still run.
        action.Started += _ => throw new InvalidOperationException("boom");
        action.Started += Removed;
        action.Started += c => calls.Add($"started {c.Control}");
        action.Started -= Removed;
        action.Performed += c => calls.Add("performed");
        action.Canceled += c => calls.Add($"canceled {c.ReadValue<float>()}");
        asset.Enable();
        rig.Next.SetKey(Key.Space, true);
        rig.Frame();
        asset.Update();

        Assert.Equal(["started /Keyboard/space", "performed"], calls);
        Assert.Contains(log.Sink.Lines, l => l.Message == "[input] a Started handler of Test/Fire failed: boom");

        // Disabling cancels what is in progress.
        calls.Clear();
        // The Disable call below raises Canceled but not Performed, so these two handlers first
        // run at the second press.
        action.Performed += c => c.Action.Disable();
        action.Performed += c => calls.Add("after the disabling one");
        action.Disable();
        Assert.Equal(["canceled 0"], calls);
        Assert.Equal(InputActionPhase.Disabled, action.Phase);

        calls.Clear();
        action.Enable();
        // Space was still down when the action was enabled again, so it has to be released before
        // a press can count.
        rig.Next.SetKey(Key.Space, false);
        rig.Frame();
        asset.Update();
        rig.Next.SetKey(Key.Space, true);
        rig.Frame();
        asset.Update();
        // The disabling handler cancels the action on the spot, which adds "canceled 0" and keeps
        // the last Performed handler from being called.
        Assert.Equal(["started /Keyboard/space", "performed", "canceled 0"], calls);
        Assert.False(action.Enabled);
    }

    [Fact]
    public void AResetCancelsWhatIsInProgressAndAnInitialStateCheckReportsTheControlAgain()
    {
        var rig = new InputRig();
        var asset = rig.Asset(
            InputDocuments.Action("Tilt", "PassThrough", initialStateCheck: true) + "," + InputDocuments.Action("Fire"),
            InputDocuments.Binding("Tilt", "<Gamepad>/leftStick/x") + "," + InputDocuments.Binding("Fire", "<Keyboard>/space"));
        var tilt = asset.FindAction("Tilt")!;
        var fire = asset.FindAction("Fire")!;
        var fired = Record(fire);
        asset.Enable();
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, 0.4f);
        rig.Next.SetKey(Key.Space, true);
        rig.Frame();

        var tilts = new List<float>();
        // The stick stays at 0.4 with no new Frame, so the second and third updates perform only
        // because Reset makes the next update check the initial state again. NaN marks an update
        // that did not perform and cannot pass for 0.4.
        for (var step = 0; step < 3; step++)
        {
            asset.Update();
            tilts.Add(tilt.WasPerformedThisUpdate() ? tilt.ReadValue<float>() : float.NaN);
            tilt.Reset();
            Assert.Equal(0f, tilt.ReadValue<float>());
        }

        Assert.Equal([0.4f, 0.4f, 0.4f], tilts);

        // Without the check a held control waits for its release.
        fire.Reset();
        asset.Update();
        // Fire started and performed in the first pass of the loop, and its Reset raised
        // "canceled". The update after that adds nothing, although space is still down.
        Assert.Equal(["started", "performed", "canceled"], fired);
    }

    [Fact]
    public void AGamepadComingAndGoingIsBoundAndUnboundAndItsLastValueDoesNotLinger()
    {
        var rig = new InputRig(gamepad: false);
        var asset = rig.Asset(InputDocuments.Action("Stick", "PassThrough", initialStateCheck: true), InputDocuments.Binding("Stick", "<Gamepad>/leftStick/x"));
        var stick = asset.FindAction("Stick")!;
        asset.Enable();
        // Set while no gamepad is connected, so the action reads 0. The value stays in Next and
        // shows up once GamepadConnected is true.
        rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, 0.7f);
        rig.Frame();
        asset.Update();
        Assert.Equal(0f, stick.ReadValue<float>());

        rig.Next.GamepadConnected = true;
        rig.Frame();
        asset.Update();
        Assert.Equal(0.7f, stick.ReadValue<float>());

        // Next still holds 0.7, so the 0 read below comes from the disconnection alone, and the
        // pass-through action reports that drop as a performed change.
        rig.Next.GamepadConnected = false;
        rig.Frame();
        asset.Update();
        Assert.True(stick.WasPerformedThisUpdate());
        Assert.Equal(0f, stick.ReadValue<float>());
    }

    [Fact]
    public void BindingGroupsFilterNothingUntilAMaskIsSet()
    {
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Submit"), string.Join(",",
            InputDocuments.Binding("Submit", "<Keyboard>/enter", groups: "Keyboard&Mouse"),
            InputDocuments.Binding("Submit", "<Gamepad>/buttonSouth", groups: ";Gamepad")));
        var submit = asset.FindAction("Submit")!;
        asset.Enable();
        rig.Next.SetKey(Key.Enter, true);
        rig.Frame();
        asset.Update();
        Assert.True(submit.WasPerformedThisUpdate());

        asset.BindingMask = InputBinding.MaskByGroup("Gamepad");
        // Enter is released and pressed again under the mask, so there is a fresh press to ignore;
        // a key held all along would not perform anyway.
        rig.Next.SetKey(Key.Enter, false);
        rig.Frame();
        asset.Update();
        rig.Next.SetKey(Key.Enter, true);
        rig.Frame();
        asset.Update();
        Assert.False(submit.WasPerformedThisUpdate());
        // The result 1 is the position of the gamepad binding, the second one listed. Its groups
        // text ";Gamepad" matches in spite of the leading semicolon.
        Assert.Equal(1, asset.FindBinding(InputBinding.MaskByGroup("Gamepad"), out var found));
        Assert.Same(submit, found);
    }

    [Fact]
    public void ActionsAreFoundByNameByMapAndNameAndById()
    {
        var rig = new InputRig();
        var asset = rig.Asset(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/space"));
        var fire = asset.FindAction("Fire")!;

        // Names are compared without regard to case, and an id is accepted both plain and, as
        // format "B" writes it, in braces.
        Assert.Same(fire, asset.FindAction("test/FIRE"));
        Assert.Same(fire, asset.FindAction(fire.Id.ToString()));
        Assert.Same(fire, asset.FindAction(fire.Id.ToString("B")));
        Assert.Null(asset.FindAction("Jump"));
        Assert.Contains("No action 'Jump' in asset 'Test'", Assert.Throws<ArgumentException>(() => asset.FindAction("Jump", throwIfNotFound: true)).Message);
        Assert.True(asset.Contains(fire));
        Assert.Equal([fire], asset);
    }

    [Fact]
    public void AdvancingTheDevicesAndAnAssetAllocatesNothing()
    {
        var rig = new InputRig();
        var asset = rig.Asset(
            string.Join(",", InputDocuments.Action("Steer"), InputDocuments.Action("Stick", "PassThrough", initialStateCheck: true), InputDocuments.Action("Move", "Value")),
            string.Join(",",
                InputDocuments.Binding("Steer", "1DAxis", "WASD", composite: true),
                InputDocuments.Binding("Steer", "<Keyboard>/a", "Negative", part: true),
                InputDocuments.Binding("Steer", "<Keyboard>/d", "Positive", part: true),
                InputDocuments.Binding("Stick", "<Gamepad>/leftStick/x", processors: "AxisDeadzone(min=0.005)"),
                InputDocuments.Binding("Move", "<Gamepad>/rightStick")));
        var performed = 0;
        foreach (var action in asset)
        {
            action.Performed += _ => performed++;
        }

        asset.Enable();
        var frame = 0;
        void Step()
        {
            // The input varies from step to step: D toggles, the left stick climbs from 0 to 0.9
            // over ten steps and the right one from 0 to 6/7 over seven. The measured steps thus
            // include presses, releases and value changes, not just an idle asset.
            frame++;
            rig.Next.SetKey(Key.D, frame % 2 == 0);
            rig.Next.SetGamepadAxis(GamepadAxis.LeftStickX, (frame % 10) / 10f);
            rig.Next.SetGamepadAxis(GamepadAxis.RightStickY, (frame % 7) / 7f);
            rig.Frame();
            asset.Update();
            // The lookup by name and the reset belong to the measured step, so they must not
            // allocate either.
            asset.FindAction("Stick")!.Reset();
        }

        // One step runs ahead of the measurement, so that first-time work is done by then.
        Step();
        Assert.Equal(0, Allocations.SteadyState(Step));
        // Without this, an asset that never reacted would pass as free of allocations.
        Assert.True(performed > 0);
    }

    /// <summary>
    /// Returns the live list that the three handlers go on filling, in the order the events are
    /// raised, so a caller can clear it between updates.
    /// </summary>
    private static List<string> Record(InputAction action)
    {
        var fired = new List<string>();
        action.Started += _ => fired.Add("started");
        action.Performed += _ => fired.Add("performed");
        action.Canceled += _ => fired.Add("canceled");
        return fired;
    }
}
