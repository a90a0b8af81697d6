/*
 * Polls the Raylib window and copies what it finds into the InputSnapshot the caller passes in.
 * Read takes keys, mouse and window state first, then hands over to ReadGamepad, and last empties
 * Raylib's queue of typed characters. Two static tables pair the engine's codes with Raylib's, and
 * the instance itself holds no state. Constructing it calls no Raylib function, so DesktopRunner
 * can create it before the window opens; Read needs the open window.
 */
using System.Numerics;
using Raylib_cs;
using Veltrand.Engine.Input;
using GamepadAxis = Veltrand.Engine.Input.GamepadAxis;
using GamepadButton = Veltrand.Engine.Input.GamepadButton;

namespace Veltrand.Desktop.Input;

/// <summary>Keyboard, mouse, the first gamepad, focus and the window's size from the Raylib window.</summary>
public sealed class RaylibInputBackend : IInputBackend
{
    private const int FirstGamepad = 0;

    /// <summary>
    /// Built once when the type is initialised. A key missing from this table is never reported by
    /// Read.
    /// </summary>
    private static readonly (Key Key, KeyboardKey Native)[] Keys = BuildKeys();

    /// <summary>
    /// Face buttons are paired by position, so South is the lower button whatever its label. The
    /// shoulders map to Raylib's Trigger1 buttons; the analogue triggers are read as axes in
    /// ReadGamepad.
    /// </summary>
    private static readonly (GamepadButton Button, Raylib_cs.GamepadButton Native)[] Buttons =
    [
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.LeftStickPress, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStickPress, Raylib_cs.GamepadButton.RightThumb),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    public void Read(InputSnapshot snapshot)
    {
        foreach (var (key, native) in Keys)
        {
            // Written for released keys too, so a key that was down in a reused snapshot is
            // cleared once it is let go.
            snapshot.SetKey(key, Raylib.IsKeyDown(native));
        }

        snapshot.SetButton(Engine.Input.MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
        snapshot.SetButton(Engine.Input.MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
        snapshot.SetButton(Engine.Input.MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        snapshot.PointerPosition = Raylib.GetMousePosition();
        snapshot.Wheel = Raylib.GetMouseWheelMove();
        snapshot.HasFocus = Raylib.IsWindowFocused();
        snapshot.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        ReadGamepad(snapshot);
        // Each call takes one character off Raylib's queue and 0 means it is empty, so several
        // characters typed within one frame arrive in order. A second Read in the same frame would
        // find them gone.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            snapshot.Type(c);
        }
    }

    private static void ReadGamepad(InputSnapshot snapshot)
    {
        snapshot.GamepadConnected = Raylib.IsGamepadAvailable(FirstGamepad);
        // Without a pad only the connected flag is written; this method leaves buttons and axes as
        // they were.
        if (!snapshot.GamepadConnected)
        {
            return;
        }

        foreach (var (button, native) in Buttons)
        {
            snapshot.SetGamepadButton(button, Raylib.IsGamepadButtonDown(FirstGamepad, native) ? 1f : 0f);
        }

        var axes = Raylib.GetGamepadAxisCount(FirstGamepad);

        // Raylib's stick y grows downwards; ours grows upwards.
        snapshot.SetGamepadAxis(GamepadAxis.LeftStickX, Axis(axes, Raylib_cs.GamepadAxis.LeftX));
        // Negated to point up: a stick pushed fully up reads -1 and is stored as 1.
        snapshot.SetGamepadAxis(GamepadAxis.LeftStickY, -Axis(axes, Raylib_cs.GamepadAxis.LeftY));
        snapshot.SetGamepadAxis(GamepadAxis.RightStickX, Axis(axes, Raylib_cs.GamepadAxis.RightX));
        snapshot.SetGamepadAxis(GamepadAxis.RightStickY, -Axis(axes, Raylib_cs.GamepadAxis.RightY));

        // Triggers rest at −1 and go to 1; a pad without trigger axes leaves them at rest.
        snapshot.SetGamepadAxis(GamepadAxis.LeftTrigger, (Axis(axes, Raylib_cs.GamepadAxis.LeftTrigger, rest: -1f) + 1f) / 2f);
        // Maps -1..1 to 0..1: released gives (-1 + 1) / 2 = 0, half pressed (0 + 1) / 2 = 0.5,
        // fully pressed 1.
        snapshot.SetGamepadAxis(GamepadAxis.RightTrigger, (Axis(axes, Raylib_cs.GamepadAxis.RightTrigger, rest: -1f) + 1f) / 2f);
    }

    /// <summary>
    /// An axis index at or past the pad's count yields the rest value instead of a reading.
    /// Triggers must pass -1, because the default 0 would come out as half pressed after scaling.
    /// </summary>
    private static float Axis(int count, Raylib_cs.GamepadAxis axis, float rest = 0f) =>
        (int)axis < count ? Raylib.GetGamepadAxisMovement(FirstGamepad, axis) : rest;

    private static (Key, KeyboardKey)[] BuildKeys()
    {
        var keys = new List<(Key, KeyboardKey)>();
        // Relies on both enums listing the letters consecutively in the same order: i = 2 pairs
        // Key.C with KeyboardKey.C. The digit and function key loops depend on the same.
        for (var i = 0; i < 26; i++)
        {
            keys.Add((Key.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        }

        for (var i = 0; i < 12; i++)
        {
            keys.Add((Key.F1 + i, KeyboardKey.F1 + i));
        }

        // Keys outside those runs are paired by hand, since some names differ, such as Backquote
        // and Grave.
        keys.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Backquote, KeyboardKey.Grave),
            (Key.Semicolon, KeyboardKey.Semicolon),
        ]);
        return [.. keys];
    }
}
