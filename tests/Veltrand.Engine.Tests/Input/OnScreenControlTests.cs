/*
 * Tests on-screen controls from pointer input to the actions bound to the controls they drive. A
 * scene component writes its value into a virtual device in the rig's device set, and action
 * assets read it from there beside the real devices. Frames carries a pointer through that path:
 * the rig polls, the scene runs, then the asset updates. ValueWriter skips the pointer and writes
 * values directly. xUnit makes a new instance of the class for each case, so the rig and scene are
 * not shared between tests.
 */
using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Tests.Shared;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tests.Scenes;

namespace Veltrand.Engine.Tests.Input;

public sealed class OnScreenControlTests : IDisposable
{
    private readonly InputRig _rig = new();
    private readonly SceneHost _host = new();

    /// <summary>
    /// Hands the scene the rig's devices before a test adds any control, so the virtual devices the
    /// controls create show up in _rig.Devices.
    /// </summary>
    public OnScreenControlTests() => _host.Manager.InputDevices = _rig.Devices;

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The second case binds by usage rather than by name, so the control the button drives must be
    /// found through {Submit} too.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/a", "<Keyboard>/a")]
    [InlineData("<Gamepad>/buttonSouth", "*/{Submit}")]
    public void AButtonHeldWithTheMouseActuatesItsControlForEveryActionBoundToIt(string controlPath, string bindingPath)
    {
        Button("Left", controlPath, new ViewportRect(0f, 0.5f, 0.25f, 0.5f));
        var asset = _rig.Asset(InputDocuments.Action("Act"), InputDocuments.Binding("Act", bindingPath));
        var action = asset.FindAction("Act")!;
        asset.Enable();

        // A press outside does nothing; inside it holds the button until the mouse button is released, wherever it moves.
        Assert.Equal([false, false, true, false, false], Frames(action, (new(600, 600), true), (new(600, 600), false), (new(100, 600), true), (new(900, 100), true), (new(900, 100), false)));
        // The action performed only in the third frame, when the press began; holding on outside
        // the area in the fourth did not perform it again.
        Assert.Equal(InputActionPhase.Waiting, action.Phase);
    }

    [Fact]
    public void ButtonsOfOneLayoutShareAVirtualDeviceThatGoesWithTheLastOfThem()
    {
        var a = Button("A", "<Keyboard>/a", new ViewportRect(0, 0, 0.5f, 1));
        var d = Button("D", "<Keyboard>/d", new ViewportRect(0.5f, 0, 0.5f, 1));
        Assert.Single(_rig.Devices.All, x => x.IsVirtual);
        Assert.Same(a.Control!.Device, d.Control!.Device);
        var asset = _rig.Asset(InputDocuments.Action("Fire"), InputDocuments.Binding("Fire", "<Keyboard>/d"));
        asset.Enable();
        Frames(asset.FindAction("Fire")!, (new(900, 300), true));

        // Disabled while held: the control is let go.
        d.Enabled = false;
        // Neither the rig nor the scene runs a frame here, so the release has to come from
        // disabling the button itself.
        asset.Update();
        Assert.Equal(InputActionPhase.Waiting, asset.FindAction("Fire")!.Phase);
        a.Enabled = false;
        // With both buttons disabled nothing uses the virtual device any more, and it leaves the
        // list without waiting for a frame.
        Assert.DoesNotContain(_rig.Devices.All, x => x.IsVirtual);
    }

    [Fact]
    public void AStickTurnsThePointersOffsetIntoAClampedVectorWithYUp()
    {
        var obj = _host.Scene.CreateObject("Stick");
        obj.SetActive(false);
        var stick = obj.AddComponent<OnScreenStick>();
        stick.ControlPath = "<Gamepad>/leftStick";
        stick.Area = new ViewportRect(0, 0, 1, 1);
        stick.MovementRange = 50;
        obj.SetActive(true);
        var asset = _rig.Asset(InputDocuments.Action("Move", "Value"), InputDocuments.Binding("Move", "<Gamepad>/leftStick"));
        asset.Enable();
        var move = asset.FindAction("Move")!;

        // The press point is the stick's centre, wherever in the area it lands: moving from 100 to
        // 125 is 25 of a range of 50, which gives 0.5.
        Frames(move, (new(100, 100), true), (new(125, 100), true));
        Assert.Equal(new Vector2(0.5f, 0), move.ReadValue<Vector2>());
        // The left button is still held from the call before, so the centre stays at (100, 100).
        // The pointer is now 100 away, twice the range, and is clamped to 1; a smaller pointer Y
        // means a positive stick Y.
        Frames(move, (new(100, 0), true));
        Assert.Equal(new Vector2(0, 1), move.ReadValue<Vector2>());
        Frames(move, (new(100, 0), false));
        Assert.Equal(Vector2.Zero, move.ReadValue<Vector2>());
    }

    [Fact]
    public void AValueSetAndResetBetweenTwoUpdatesPerformsOnceInEveryInstance()
    {
        var pulse = Pulser("<Keyboard>/n");
        var car = _rig.Asset(InputDocuments.Action("Nitro"), InputDocuments.Binding("Nitro", "<Keyboard>/n"));
        var other = _rig.Asset(InputDocuments.Action("Nitro"), InputDocuments.Binding("Nitro", "<Keyboard>/n"));
        car.Enable();
        other.Enable();

        pulse.Send(1f);
        // The value is back at 0 before any asset updates, so an action that looked only at the
        // current value would miss the pulse.
        pulse.Send(0f);
        car.Update();
        // Kept now, because the answer covers only the latest update and the next call replaces
        // it.
        var seen = car.FindAction("Nitro")!.WasPerformedThisUpdate();
        car.Update();

        // The other instance updates later (a frame without a fixed step in between) and still sees it once.
        other.Update();
        Assert.Equal((true, false, true), (seen, car.FindAction("Nitro")!.WasPerformedThisUpdate(), other.FindAction("Nitro")!.WasPerformedThisUpdate()));
        // The return to 0 must reach this instance as well, or its action would stay held.
        other.Update();
        Assert.Equal(InputActionPhase.Waiting, other.FindAction("Nitro")!.Phase);
    }

    [Theory]
    [InlineData(true, false, 1f)]
    [InlineData(false, true, 1f)]
    [InlineData(true, true, 1f)]
    [InlineData(false, false, 0f)]
    public void AnIdleOnScreenZeroNeverMasksAHeldKey(bool key, bool onScreen, float expected)
    {
        var sender = Pulser("<Keyboard>/d");
        var asset = _rig.Asset(InputDocuments.Action("Steer", "Value"), string.Join(",",
            InputDocuments.Binding("Steer", "1DAxis", composite: true),
            InputDocuments.Binding("Steer", "<Keyboard>/a", "negative", part: true),
            InputDocuments.Binding("Steer", "<Keyboard>/d", "positive", part: true)));
        asset.Enable();

        _rig.Hold(key ? [Key.D] : []);
        _rig.Frame();
        // Sent after the frame, so an on-screen 0 is the later write and still must not override
        // the held key. With both held the axis reads 1, not 2.
        sender.Send(onScreen ? 1f : 0f);
        asset.Update();
        // The second update checks that the value lasts beyond the update that first took it in.
        asset.Update();

        Assert.Equal(expected, asset.FindAction("Steer")!.ReadValue<float>());
    }

    /// <summary>
    /// The cases fail for different reasons: a control that a keyboard lacks, a direction inside a
    /// stick rather than the stick itself, a path that names no single layout to make a device of,
    /// and an empty path.
    /// </summary>
    [Theory]
    [InlineData("<Keyboard>/leftStick", "must name one control that takes a value")]
    [InlineData("<Gamepad>/leftStick/up", "must name one control that takes a value")]
    [InlineData("*/{Submit}", "must name a device layout")]
    [InlineData("", "on-screen control path is empty")]
    public void AControlPathThatNamesNoWritableControlIsLoggedAndTheControlDoesNothing(string path, string expected)
    {
        // Capture has to start before the button is made, since the message is logged while Button
        // runs.
        using var log = new LogCapture();
        var button = Button("Bad", path, new ViewportRect(0, 0, 1, 1));

        Assert.Null(button.Control);
        Assert.DoesNotContain(_rig.Devices.All, x => x.IsVirtual);
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith("[input] Bad: ", StringComparison.Ordinal) && l.Message.Contains(expected));
    }

    /// <summary>
    /// Like Button, sets the path while the object is inactive, so that the control already has it
    /// when activation starts it.
    /// </summary>
    private ValueWriter Pulser(string path)
    {
        var obj = _host.Scene.CreateObject("Writer");
        obj.SetActive(false);
        var writer = obj.AddComponent<ValueWriter>();
        writer.ControlPath = path;
        obj.SetActive(true);
        return writer;
    }

    private OnScreenButton Button(string name, string path, ViewportRect area)
    {
        var obj = _host.Scene.CreateObject(name);
        // Adding the component to an active object would start it before ControlPath and Area are
        // set.
        obj.SetActive(false);
        var button = obj.AddComponent<OnScreenButton>();
        button.ControlPath = path;
        button.Area = area;
        obj.SetActive(true);
        return button;
    }

    /// <summary>Runs a frame per (pointer, left button) and tells, for each, whether the action performed.</summary>
    private bool[] Frames(InputAction action, params (Vector2 Pointer, bool Pressed)[] frames)
    {
        var performed = new List<bool>();
        foreach (var (pointer, pressed) in frames)
        {
            _rig.Next.PointerPosition = pointer;
            _rig.Next.SetButton(MouseButton.Left, pressed);
            // The order matters: the scene reacts to the pointer polled here, and the asset then
            // sees what the scene wrote. Swapping the steps would make results arrive a frame
            // late.
            _rig.Frame();
            _host.Frame();
            // Updates only the asset that owns this action; a test with several assets must update
            // the others itself.
            action.ActionMap.Asset.Update();
            performed.Add(action.WasPerformedThisUpdate());
        }

        return [.. performed];
    }

    /// <summary>An on-screen control that writes what the test says.</summary>
    private sealed class ValueWriter : OnScreenControl
    {
        /// <summary>
        /// Leaves the pointer out, so the value changes only through Send and the two pointer
        /// overrides below can stay empty.
        /// </summary>
        public ValueWriter() => TracksPointer = false;

        public void Send(float value) => SendValueToControl(value);

        protected override void PointerDown(Vector2 screenPosition)
        {
        }

        protected override void PointerUp()
        {
        }
    }
}
