using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// One control of an input device ("a" of a keyboard, "leftStick/x" of a gamepad): its name, aliases, usages,
/// kind and where its value lies in the device's state. Values are read, never stored, so every reader of one
/// frame sees the same value. Made with its device; main thread only.
/// </summary>
public sealed class InputControl
{
    private readonly ControlReader _reader;
    private readonly List<InputControl> _children = [];

    internal InputControl(InputDevice device, InputControl? parent, ControlDefinition definition)
    {
        Device = device;
        Parent = parent;
        Name = definition.Name;
        Aliases = definition.Aliases;
        Usages = definition.Usages;
        Type = definition.Type;
        _reader = definition.Reader;
        Path = (parent?.Path ?? "/" + device.Name) + "/" + Name;
        foreach (var child in definition.Children)
        {
            _children.Add(new InputControl(device, this, child));
        }
    }

    public InputDevice Device { get; }

    public InputControl? Parent { get; }

    public string Name { get; }

    /// <summary>Other names a path may give ("OEM1" for the semicolon key).</summary>
    public IReadOnlyList<string> Aliases { get; }

    /// <summary>What the control is for ("Submit", "Back", "Cancel", "Hatswitch"), matched by "{Usage}" in a path.</summary>
    public IReadOnlyList<string> Usages { get; }

    public InputControlType Type { get; }

    /// <summary>"/Keyboard/a", "/Gamepad/leftStick/x".</summary>
    public string Path { get; }

    public IReadOnlyList<InputControl> Children => _children;

    /// <summary>The value as four components: a float in x, a vector in x, y (and z), a quaternion in x, y, z, w.</summary>
    public Vector4 ReadRaw() => _reader.Read(Device.State);

    /// <summary>How far the control is actuated: |value| for floats, the length for vectors.</summary>
    public float Magnitude() => MagnitudeOf(Type, ReadRaw());

    /// <summary>Whether <paramref name="name"/> is this control's name or an alias (case does not matter).</summary>
    public bool IsNamed(string name)
    {
        if (string.Equals(Name, name, StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        foreach (var alias in Aliases)
        {
            if (string.Equals(alias, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public bool HasUsage(string usage)
    {
        foreach (var u in Usages)
        {
            if (string.Equals(u, usage, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Path;

    internal static float MagnitudeOf(InputControlType type, Vector4 value) => type switch
    {
        InputControlType.Button or InputControlType.Axis => MathF.Abs(value.X),
        InputControlType.Vector2 => new Vector2(value.X, value.Y).Length(),
        InputControlType.Vector3 => new Vector3(value.X, value.Y, value.Z).Length(),
        _ => value == Vector4.Zero ? 0f : 1f,
    };

    /// <summary>
    /// How many actuating values were written (virtual devices only), and the last of them: a reader that has not
    /// looked since sees that value once, so a value set and reset between two of its updates still counts.
    /// </summary>
    internal int Pulses { get; private set; }

    internal Vector4 PulseValue { get; private set; }

    /// <summary>Writes a value into the device's state, for virtual devices (on-screen controls).</summary>
    internal bool TryWrite(Vector4 value)
    {
        if (!_reader.TryWrite(Device.State, value))
        {
            return false;
        }

        if (MagnitudeOf(Type, value) > 0f)
        {
            Pulses++;
            PulseValue = value;
        }

        return true;
    }
}
