using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>What a backend reports for one frame. Reused from frame to frame; cleared before each read.</summary>
public sealed class InputSnapshot
{
    internal static readonly int KeyCount = Enum.GetValues<Key>().Length;
    internal static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    internal bool[] Keys { get; } = new bool[KeyCount];

    internal bool[] Buttons { get; } = new bool[ButtonCount];

    /// <summary>Pointer position in window pixels from the top-left corner.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float Wheel { get; set; }

    /// <summary>Whether the window may take input now (it has focus).</summary>
    public bool HasFocus { get; set; } = true;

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

    internal void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Buttons);
        Wheel = 0f;
    }
}
