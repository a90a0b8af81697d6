using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// The devices one run reads: a keyboard, a mouse, a touchscreen whose one finger (touch0) is the mouse's left
/// button, the first gamepad while it is connected, the gravity sensor when the sensors have one, and the
/// virtual devices of on-screen controls. <see cref="Update"/> copies the frame's input in once a frame, after
/// <see cref="InputState.Poll"/>; action assets read the devices whenever their owner advances them.
/// <see cref="Version"/> changes whenever a device comes or goes. Main thread only; an update allocates nothing.
/// </summary>
public sealed class InputDevices
{
    private readonly List<InputDevice> _devices = [];
    private readonly List<(InputDevice Device, int Users)> _virtual = [];
    private readonly InputState? _input;
    private Vector2 _touchPosition;

    /// <summary>A set fed by <paramref name="input"/> and <paramref name="sensors"/> (none: a device without motion sensors).</summary>
    public InputDevices(InputState input, IDeviceSensors? sensors = null)
        : this(sensors)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
    }

    /// <summary>A set that nothing feeds: its devices read nothing unless on-screen controls write them.</summary>
    public InputDevices(IDeviceSensors? sensors = null)
    {
        Sensors = sensors ?? new NoDeviceSensors();
        Keyboard = new InputDevice(InputLayouts.Keyboard, "Keyboard", isVirtual: false);
        Mouse = new InputDevice(InputLayouts.Mouse, "Mouse", isVirtual: false);
        Touchscreen = new InputDevice(InputLayouts.Touchscreen, "Touchscreen", isVirtual: false);
        Gamepad = new InputDevice(InputLayouts.Gamepad, "Gamepad", isVirtual: false);
        GravitySensor = new InputDevice(InputLayouts.GravitySensor, "GravitySensor", isVirtual: false);
        _devices.Add(Keyboard);
        _devices.Add(Mouse);
        _devices.Add(Touchscreen);
        if (Sensors.HasGravitySensor)
        {
            _devices.Add(GravitySensor);
        }

        GravitySensor.Enabled = false;
    }

    public IDeviceSensors Sensors { get; }

    /// <summary>The mouse cursor's lock; the window sets its own, else only the state is remembered.</summary>
    public ICursorLock Cursor { get; set; } = new RememberedCursorLock();

    public InputDevice Keyboard { get; }

    public InputDevice Mouse { get; }

    public InputDevice Touchscreen { get; }

    /// <summary>The first gamepad; in <see cref="All"/> only while connected.</summary>
    public InputDevice Gamepad { get; }

    /// <summary>In <see cref="All"/> only when the sensors have one; reads nothing while disabled.</summary>
    public InputDevice GravitySensor { get; }

    /// <summary>The present devices, in a fixed order: keyboard, mouse, touchscreen, gravity sensor, gamepad, virtual ones.</summary>
    public IReadOnlyList<InputDevice> All => _devices;

    /// <summary>The window's size in pixels, which pointer positions lie in.</summary>
    public Vector2 ScreenSize { get; private set; } = InputSnapshot.DefaultScreenSize;

    /// <summary>Goes up by one whenever a device is added or removed.</summary>
    public int Version { get; private set; }

    /// <summary>Reads this frame's input into the devices.</summary>
    public void Update()
    {
        if (_input == null)
        {
            return;
        }

        ScreenSize = _input.ScreenSize;
        Sensors.Update(_input);
        ReadKeyboard(_input, Keyboard.State);
        ReadMouse(_input, Mouse.State);
        ReadTouchscreen(_input);
        ReadGamepad(_input);
        ReadGravity();
    }

    /// <summary>
    /// A virtual device of <paramref name="layout"/> for on-screen controls, shared by every control of that
    /// layout until each has released it.
    /// </summary>
    public InputDevice AcquireVirtualDevice(InputLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        for (var i = 0; i < _virtual.Count; i++)
        {
            if (_virtual[i].Device.Layout == layout)
            {
                _virtual[i] = (_virtual[i].Device, _virtual[i].Users + 1);
                return _virtual[i].Device;
            }
        }

        var device = new InputDevice(layout, "OnScreen" + layout.Name, isVirtual: true);
        _virtual.Add((device, 1));
        _devices.Add(device);
        Version++;
        return device;
    }

    /// <summary>Gives back a device of <see cref="AcquireVirtualDevice"/>; the last user's release removes it.</summary>
    public void ReleaseVirtualDevice(InputDevice device)
    {
        for (var i = 0; i < _virtual.Count; i++)
        {
            if (_virtual[i].Device != device)
            {
                continue;
            }

            var users = _virtual[i].Users - 1;
            if (users > 0)
            {
                _virtual[i] = (device, users);
                return;
            }

            _virtual.RemoveAt(i);
            _devices.Remove(device);
            Version++;
            return;
        }
    }

    private static void ReadKeyboard(InputState input, float[] state)
    {
        for (var key = 1; key < state.Length; key++)
        {
            state[key] = input.IsDown((Key)key) ? 1f : 0f;
        }
    }

    private static void ReadMouse(InputState input, float[] state)
    {
        Write(state, InputLayouts.PointerPosition, input.PointerPosition);
        Write(state, InputLayouts.PointerDelta, input.PointerDelta);
        Write(state, InputLayouts.MouseScroll, new Vector2(0f, input.Wheel));
        state[InputLayouts.MouseLeft] = input.IsDown(MouseButton.Left) ? 1f : 0f;
        state[InputLayouts.MouseRight] = input.IsDown(MouseButton.Right) ? 1f : 0f;
        state[InputLayouts.MouseMiddle] = input.IsDown(MouseButton.Middle) ? 1f : 0f;
    }

    // The mouse's left button is the first finger: it touches where the pointer is and follows it while held.
    // A scripted second finger is touch1.
    private void ReadTouchscreen(InputState input)
    {
        var second = InputLayouts.TouchOffset(1);
        var secondDown = input.IsSecondTouchDown;
        var secondBefore = Touchscreen.State[second] > 0f;
        var secondDelta = secondDown && secondBefore ? input.SecondTouchPosition - new Vector2(Touchscreen.State[second + 1], Touchscreen.State[second + 2]) : Vector2.Zero;
        Touchscreen.State[second] = secondDown ? 1f : 0f;
        if (secondDown)
        {
            Write(Touchscreen.State, second + 1, input.SecondTouchPosition);
        }

        Write(Touchscreen.State, second + 3, secondDelta);

        var state = Touchscreen.State;
        var pressed = input.IsDown(MouseButton.Left);
        var delta = Vector2.Zero;
        if (pressed)
        {
            delta = input.WasPressed(MouseButton.Left) ? Vector2.Zero : input.PointerPosition - _touchPosition;
            _touchPosition = input.PointerPosition;
        }

        var touch = InputLayouts.TouchOffset(0);
        state[touch] = pressed ? 1f : 0f;
        Write(state, touch + 1, _touchPosition);
        Write(state, touch + 3, delta);
        state[InputLayouts.TouchPress] = state[touch];
        Write(state, InputLayouts.PointerPosition, _touchPosition);
        Write(state, InputLayouts.PointerDelta, delta);
    }

    private void ReadGamepad(InputState input)
    {
        var connected = input.IsGamepadConnected;
        var listed = _devices.Contains(Gamepad);
        if (connected != listed)
        {
            if (connected)
            {
                // Before the virtual devices, so the order of physical devices does not depend on when it came.
                _devices.Insert(_devices.Count - _virtual.Count, Gamepad);
            }
            else
            {
                _devices.Remove(Gamepad);
            }

            Version++;
        }

        var state = Gamepad.State;
        state[InputLayouts.LeftStick] = input.GetGamepadAxis(GamepadAxis.LeftStickX);
        state[InputLayouts.LeftStick + 1] = input.GetGamepadAxis(GamepadAxis.LeftStickY);
        state[InputLayouts.RightStick] = input.GetGamepadAxis(GamepadAxis.RightStickX);
        state[InputLayouts.RightStick + 1] = input.GetGamepadAxis(GamepadAxis.RightStickY);
        state[InputLayouts.LeftTrigger] = input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        state[InputLayouts.RightTrigger] = input.GetGamepadAxis(GamepadAxis.RightTrigger);
        for (var button = 0; button < InputSnapshot.GamepadButtonCount; button++)
        {
            state[InputLayouts.GamepadButtonOffset((GamepadButton)button)] = input.GetGamepadButton((GamepadButton)button);
        }
    }

    private void ReadGravity()
    {
        GravitySensor.Enabled = Sensors.HasGravitySensor && Sensors.GravitySensorEnabled;
        var gravity = GravitySensor.Enabled ? Sensors.Gravity : Vector3.Zero;
        var state = GravitySensor.State;
        state[0] = gravity.X;
        state[1] = gravity.Y;
        state[2] = gravity.Z;
    }

    private static void Write(float[] state, int offset, Vector2 value)
    {
        state[offset] = value.X;
        state[offset + 1] = value.Y;
    }
}
