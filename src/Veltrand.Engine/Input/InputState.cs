using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// Keyboard, pointer and the first gamepad as of this frame: what is held, and what went down or up since the
/// last frame.
/// <see cref="Poll"/> runs once a frame in the input phase; everything else reads. Main thread only; a poll
/// allocates nothing.
/// </summary>
public sealed class InputState
{
    private readonly InputSnapshot _snapshot = new();
    private readonly bool[] _keysBefore = new bool[InputSnapshot.KeyCount];
    private readonly bool[] _buttonsBefore = new bool[InputSnapshot.ButtonCount];
    private readonly IInputBackend _backend;

    public InputState(IInputBackend backend) => _backend = backend;

    public Vector2 PointerPosition { get; private set; }

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize { get; private set; } = InputSnapshot.DefaultScreenSize;

    public bool HasFocus { get; private set; } = true;

    /// <summary>Whether a second finger touches now (scripted input only), and where (window pixels, top-left).</summary>
    public bool IsSecondTouchDown => _snapshot.SecondTouch;

    public Vector2 SecondTouchPosition => _snapshot.SecondTouchPosition;

    public bool IsGamepadConnected => _snapshot.GamepadConnected;

    /// <summary>The text typed since the last frame (what a focused input field inserts).</summary>
    public ReadOnlySpan<char> TypedCharacters => _snapshot.TypedCharacters;

    /// <summary>Reads the backend; the previous frame's state becomes the "before" for pressed and released.</summary>
    public void Poll()
    {
        Array.Copy(_snapshot.Keys, _keysBefore, _keysBefore.Length);
        Array.Copy(_snapshot.Buttons, _buttonsBefore, _buttonsBefore.Length);
        var before = _snapshot.PointerPosition;
        _snapshot.Clear();
        _backend.Read(_snapshot);
        PointerDelta = _snapshot.PointerPosition - before;
        PointerPosition = _snapshot.PointerPosition;
        Wheel = _snapshot.Wheel;
        ScreenSize = _snapshot.ScreenSize;
        HasFocus = _snapshot.HasFocus;
    }

    public bool IsDown(Key key) => Get(_snapshot.Keys, (int)key);

    /// <summary>Went down this frame.</summary>
    public bool WasPressed(Key key) => Get(_snapshot.Keys, (int)key) && !Get(_keysBefore, (int)key);

    /// <summary>Went up this frame.</summary>
    public bool WasReleased(Key key) => !Get(_snapshot.Keys, (int)key) && Get(_keysBefore, (int)key);

    public bool IsDown(MouseButton button) => Get(_snapshot.Buttons, (int)button);

    public bool WasPressed(MouseButton button) => Get(_snapshot.Buttons, (int)button) && !Get(_buttonsBefore, (int)button);

    public bool WasReleased(MouseButton button) => !Get(_snapshot.Buttons, (int)button) && Get(_buttonsBefore, (int)button);

    /// <summary>The gamepad button's press 0..1; 0 while no gamepad is connected.</summary>
    public float GetGamepadButton(GamepadButton button) =>
        _snapshot.GamepadConnected && (uint)button < (uint)_snapshot.GamepadButtons.Length ? _snapshot.GamepadButtons[(int)button] : 0f;

    /// <summary>The gamepad axis (sticks −1..1, y up; triggers 0..1); 0 while no gamepad is connected.</summary>
    public float GetGamepadAxis(GamepadAxis axis) =>
        _snapshot.GamepadConnected && (uint)axis < (uint)_snapshot.GamepadAxes.Length ? _snapshot.GamepadAxes[(int)axis] : 0f;

    private static bool Get(bool[] states, int index) => (uint)index < (uint)states.Length && states[index];
}
