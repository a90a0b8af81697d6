using System.Numerics;
using System.Text;

namespace Veltrand.Engine.Input;

/// <summary>What a backend reports for one frame. Reused from frame to frame; cleared before each read.</summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;
    internal static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    internal static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    /// <summary>Characters kept per frame; more typed within one frame are dropped.</summary>
    public const int MaxTypedCharacters = 64;

    /// <summary>The size a backend without a window reports.</summary>
    public static readonly Vector2 DefaultScreenSize = new(1280, 720);

    internal bool[] Keys { get; } = new bool[KeyCount];

    internal bool[] Buttons { get; } = new bool[ButtonCount];

    internal float[] GamepadButtons { get; } = new float[GamepadButtonCount];

    internal float[] GamepadAxes { get; } = new float[GamepadAxisCount];

    private readonly char[] _typed = new char[MaxTypedCharacters];
    private int _typedCount;

    /// <summary>The text typed this frame, in order (UTF-16; a character outside the basic plane is a pair).</summary>
    public ReadOnlySpan<char> TypedCharacters => _typed.AsSpan(0, _typedCount);

    /// <summary>Pointer position in window pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>The window's size in pixels, which pointer positions lie in.</summary>
    public Vector2 ScreenSize { get; set; } = DefaultScreenSize;

    /// <summary>Whether a second finger touches (scripted input; the mouse is the first), at <see cref="SecondTouchPosition"/>.</summary>
    public bool SecondTouch { get; set; }

    /// <summary>The second finger's position in window pixels from the top-left corner.</summary>
    public Vector2 SecondTouchPosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>Whether the window may take input now (it has focus).</summary>
    public bool HasFocus { get; set; } = true;

    /// <summary>Whether a gamepad is connected; its buttons and axes count only then.</summary>
    public bool GamepadConnected { get; set; }

    public void SetKey(Key key, bool down)
    {
        if ((uint)key < (uint)KeyCount && key != Key.None)
        {
            Keys[(int)key] = down;
        }
    }

    public void SetButton(MouseButton button, bool down)
    {
        if ((uint)button < (uint)ButtonCount)
        {
            Buttons[(int)button] = down;
        }
    }

    /// <summary>A gamepad button's press, 0..1 (most report 0 or 1).</summary>
    public void SetGamepadButton(GamepadButton button, float value)
    {
        if ((uint)button < (uint)GamepadButtonCount)
        {
            GamepadButtons[(int)button] = Clean(value, 0f);
        }
    }

    /// <summary>A stick axis −1..1 (y positive up) or a trigger 0..1; values outside are clamped.</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        if ((uint)axis < (uint)GamepadAxisCount)
        {
            GamepadAxes[(int)axis] = Clean(value, axis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f);
        }
    }

    /// <summary>Adds typed text of this frame; control characters are left out (editing keys come as keys).</summary>
    public void Type(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            if (!char.IsControl(c) && _typedCount < MaxTypedCharacters)
            {
                _typed[_typedCount++] = c;
            }
        }
    }

    /// <summary>Adds one typed code point; invalid ones are dropped.</summary>
    public void Type(int codePoint)
    {
        if (Rune.TryCreate(codePoint, out var rune) && !Rune.IsControl(rune) && _typedCount + rune.Utf16SequenceLength <= MaxTypedCharacters)
        {
            _typedCount += rune.EncodeToUtf16(_typed.AsSpan(_typedCount));
        }
    }

    /// <summary>Forgets the typed text (it is an event of one frame, not a held state).</summary>
    public void ClearTyped() => _typedCount = 0;

    /// <summary>Copies everything into <paramref name="other"/> (for recording and replaying input).</summary>
    public void CopyTo(InputSnapshot other)
    {
        ArgumentNullException.ThrowIfNull(other);
        Array.Copy(Keys, other.Keys, KeyCount);
        Array.Copy(Buttons, other.Buttons, ButtonCount);
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtonCount);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxisCount);
        other.PointerPosition = PointerPosition;
        other.ScreenSize = ScreenSize;
        other.SecondTouch = SecondTouch;
        other.SecondTouchPosition = SecondTouchPosition;
        other.Wheel = Wheel;
        other.HasFocus = HasFocus;
        other.GamepadConnected = GamepadConnected;
        Array.Copy(_typed, other._typed, _typedCount);
        other._typedCount = _typedCount;
    }

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        Array.Clear(GamepadButtons);
        Array.Clear(GamepadAxes);
        Wheel = 0f;
        SecondTouch = false;
        GamepadConnected = false;
        _typedCount = 0;
    }

    // A broken driver value must not reach the simulation as NaN.
    private static float Clean(float value, float min) => float.IsNaN(value) ? 0f : Math.Clamp(value, min, 1f);
}
