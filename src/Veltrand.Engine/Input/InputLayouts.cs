namespace Veltrand.Engine.Input;

/// <summary>
/// Every kind of device a path may name, present on this platform or not. Control names follow the paths of the
/// input-action asset: keys by name ("a", "1", "space", "leftArrow", "backquote"; the semicolon key is also
/// "OEM1"), pointers with "position", "delta" and "press", the gamepad's "leftStick" (with "x", "y", "up",
/// "down", "left", "right"), "rightStick", "leftTrigger", "rightTrigger", shoulders, face buttons by compass
/// point and "dpad".
/// <para>Usages, which "{Usage}" in a path matches:</para>
/// <list type="table">
/// <item><term>Submit</term><description>Keyboard enter, Gamepad buttonSouth</description></item>
/// <item><term>Cancel</term><description>Keyboard escape, Gamepad buttonEast</description></item>
/// <item><term>Back</term><description>Keyboard escape, Gamepad buttonEast</description></item>
/// <item><term>Hatswitch</term><description>Gamepad dpad, Joystick hat</description></item>
/// </list>
/// The pen, the joystick and XR controllers are known but never present here, so their bindings read nothing.
/// </summary>
public static class InputLayouts
{
    /// <summary>Touches a touchscreen tracks (touch0..touch9); the desktop drives touch0 with the mouse.</summary>
    public const int TouchCount = 10;

    internal const int TouchStride = 5;

    internal const int TouchBase = 5;

    // Mouse state.
    internal const int PointerPosition = 0;
    internal const int PointerDelta = 2;
    internal const int MouseScroll = 4;
    internal const int MouseLeft = 6;
    internal const int MouseRight = 7;
    internal const int MouseMiddle = 8;

    // Touchscreen (primary touch, then each touch: press, position, delta).
    internal const int TouchPress = 4;

    // Gamepad state.
    internal const int LeftStick = 0;
    internal const int RightStick = 2;
    internal const int LeftTrigger = 4;
    internal const int RightTrigger = 5;
    internal const int FirstButton = 6;

    public static InputLayout Pointer { get; } = new("Pointer", null, 5,
    [
        ControlDefinition.Vector2("position", PointerPosition),
        ControlDefinition.Vector2("delta", PointerDelta),
        ControlDefinition.Button("press", 4),
    ]);

    public static InputLayout Keyboard { get; } = new("Keyboard", null, InputSnapshot.KeyCount, KeyControls());

    public static InputLayout Mouse { get; } = new("Mouse", Pointer, 9,
    [
        ControlDefinition.Vector2("position", PointerPosition),
        ControlDefinition.Vector2("delta", PointerDelta),
        ControlDefinition.Vector2("scroll", MouseScroll),
        ControlDefinition.Button("leftButton", MouseLeft),
        ControlDefinition.Button("rightButton", MouseRight),
        ControlDefinition.Button("middleButton", MouseMiddle),
        ControlDefinition.Button("press", MouseLeft),
    ]);

    public static InputLayout Pen { get; } = new("Pen", Pointer, 5,
    [
        ControlDefinition.Vector2("position", PointerPosition),
        ControlDefinition.Vector2("delta", PointerDelta),
        ControlDefinition.Button("press", 4),
        ControlDefinition.Button("tip", 4),
    ]);

    public static InputLayout Touchscreen { get; } = new("Touchscreen", Pointer, TouchBase + (TouchCount * TouchStride), TouchControls());

    public static InputLayout Gamepad { get; } = new("Gamepad", null, FirstButton + 14,
    [
        ControlDefinition.Stick("leftStick", LeftStick),
        ControlDefinition.Stick("rightStick", RightStick),
        ControlDefinition.Button("leftTrigger", LeftTrigger),
        ControlDefinition.Button("rightTrigger", RightTrigger),
        ControlDefinition.Button("buttonSouth", GamepadButtonOffset(GamepadButton.South), "Submit"),
        ControlDefinition.Button("buttonEast", GamepadButtonOffset(GamepadButton.East), "Cancel", "Back"),
        ControlDefinition.Button("buttonWest", GamepadButtonOffset(GamepadButton.West)),
        ControlDefinition.Button("buttonNorth", GamepadButtonOffset(GamepadButton.North)),
        ControlDefinition.Button("leftShoulder", GamepadButtonOffset(GamepadButton.LeftShoulder)),
        ControlDefinition.Button("rightShoulder", GamepadButtonOffset(GamepadButton.RightShoulder)),
        ControlDefinition.Button("start", GamepadButtonOffset(GamepadButton.Start)),
        ControlDefinition.Button("select", GamepadButtonOffset(GamepadButton.Select)),
        ControlDefinition.Button("leftStickPress", GamepadButtonOffset(GamepadButton.LeftStickPress)),
        ControlDefinition.Button("rightStickPress", GamepadButtonOffset(GamepadButton.RightStickPress)),
        ControlDefinition.Dpad("dpad", GamepadButtonOffset(GamepadButton.DpadUp), "Hatswitch"),
    ]);

    public static InputLayout Joystick { get; } = new("Joystick", null, 7,
    [
        ControlDefinition.Stick("stick", 0),
        ControlDefinition.Button("trigger", 2),
        ControlDefinition.Dpad("hat", 3, "Hatswitch"),
    ]);

    public static InputLayout XRController { get; } = new("XRController", null, 8,
    [
        ControlDefinition.Button("trigger", 0),
        ControlDefinition.Value("devicePosition", InputControlType.Vector3, 1, 3),
        ControlDefinition.Value("deviceRotation", InputControlType.Quaternion, 4, 4),
    ]);

    public static InputLayout GravitySensor { get; } = new("GravitySensor", null, 3,
    [
        ControlDefinition.Value("gravity", InputControlType.Vector3, 0, 3),
    ]);

    /// <summary>Every layout a path may name.</summary>
    public static IReadOnlyList<InputLayout> All { get; } = [Pointer, Keyboard, Mouse, Pen, Touchscreen, Gamepad, Joystick, XRController, GravitySensor];

    public static InputLayout? Find(string name)
    {
        foreach (var layout in All)
        {
            if (string.Equals(layout.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return layout;
            }
        }

        return null;
    }

    /// <summary>The state index of a gamepad button (the d-pad's four come last, up, down, left, right).</summary>
    internal static int GamepadButtonOffset(GamepadButton button) => FirstButton + (int)button;

    internal static int TouchOffset(int touch) => TouchBase + (touch * TouchStride);

    /// <summary>The path name of a key.</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('a' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "f" + (1 + (key - Key.F1)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Left => "leftArrow",
        Key.Right => "rightArrow",
        Key.Up => "upArrow",
        Key.Down => "downArrow",
        _ => char.ToLowerInvariant(key.ToString()[0]) + key.ToString()[1..],
    };

    private static ControlDefinition[] KeyControls()
    {
        var controls = new List<ControlDefinition>();
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key == Key.None)
            {
                continue;
            }

            string[] usages = key switch
            {
                Key.Enter => ["Submit"],
                Key.Escape => ["Cancel", "Back"],
                _ => [],
            };
            string[] aliases = key == Key.Semicolon ? ["OEM1"] : [];
            controls.Add(new ControlDefinition(KeyName(key), InputControlType.Button, ControlReader.Direct((int)key), [], usages, aliases));
        }

        return [.. controls];
    }

    private static ControlDefinition[] TouchControls()
    {
        var controls = new List<ControlDefinition>
        {
            ControlDefinition.Vector2("position", PointerPosition),
            ControlDefinition.Vector2("delta", PointerDelta),
            ControlDefinition.Button("press", TouchPress),
        };
        for (var i = 0; i < TouchCount; i++)
        {
            var offset = TouchOffset(i);
            controls.Add(new ControlDefinition("touch" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), InputControlType.Vector2,
                ControlReader.Direct(offset + 1, 2),
                [
                    ControlDefinition.Button("press", offset),
                    ControlDefinition.Vector2("position", offset + 1),
                    ControlDefinition.Vector2("delta", offset + 3),
                ], [], []));
        }

        return [.. controls];
    }
}
