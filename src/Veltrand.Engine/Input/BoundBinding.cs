using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>
/// A binding of one asset instance at run time: its parsed path, the controls it reaches now, its composite
/// parts, and the instance's own memory of it (its last value, whether it waits for a release).
/// </summary>
internal sealed class BoundBinding
{
    public BoundBinding(InputBinding binding, InputControlPath? path, CompositeKind composite, CompositePart part, AxisDeadzone? deadzone)
    {
        Binding = binding;
        Path = path;
        Composite = composite;
        Part = part;
        Deadzone = deadzone;
    }

    public InputBinding Binding { get; }

    /// <summary>Null on a composite binding, which reads its parts.</summary>
    public InputControlPath? Path { get; }

    public CompositeKind Composite { get; }

    public CompositePart Part { get; }

    public AxisDeadzone? Deadzone { get; }

    public List<BoundBinding> Parts { get; } = [];

    /// <summary>The controls the path reaches on the devices the asset reads; refreshed when the devices change.</summary>
    public List<InputControl> Controls { get; } = [];

    // Per control, the last write this instance has seen (see InputControl.Pulses).
    private readonly List<int> _seenPulses = [];

    /// <summary>Whether the binding mask lets it through.</summary>
    public bool Live { get; set; } = true;

    /// <summary>A pass-through binding's value at the last update, to tell changes.</summary>
    public Vector4 Previous { get; set; }

    /// <summary>Held when the action was enabled without an initial-state check: ignored until it is released.</summary>
    public bool Suppressed { get; set; }

    /// <summary>The binding's value now: the most actuated of its controls (the first at equal magnitude), or its composite's value.</summary>
    public (Vector4 Value, float Magnitude, InputControl? Control) Read(AxisDeadzone? actionDeadzone)
    {
        if (!Live)
        {
            return default;
        }

        var (value, magnitude, control) = Composite switch
        {
            CompositeKind.Axis1D => ReadAxis(),
            CompositeKind.Vector2D => ReadVector(),
            _ => MostActuated(),
        };

        if (Deadzone is { } own)
        {
            value.X = own.Apply(value.X);
            magnitude = MathF.Abs(value.X);
        }

        if (actionDeadzone is { } shared)
        {
            value.X = shared.Apply(value.X);
            magnitude = MathF.Abs(value.X);
        }

        return (value, magnitude, control);
    }

    /// <summary>Looks the controls up again on <paramref name="devices"/>; writes made before count as seen.</summary>
    public void Resolve(IReadOnlyList<InputDevice> devices)
    {
        Controls.Clear();
        Path?.FindControls(devices, Controls);
        _seenPulses.Clear();
        foreach (var control in Controls)
        {
            _seenPulses.Add(control.Pulses);
        }
    }

    private (Vector4, float, InputControl?) MostActuated()
    {
        var best = (Value: Vector4.Zero, Magnitude: 0f, Control: (InputControl?)null);
        for (var i = 0; i < Controls.Count; i++)
        {
            var control = Controls[i];
            var value = control.ReadRaw();
            var magnitude = InputControl.MagnitudeOf(control.Type, value);
            if (i < _seenPulses.Count && _seenPulses[i] != control.Pulses)
            {
                // Written since the last look: a value already reset still shows once.
                _seenPulses[i] = control.Pulses;
                var pulse = InputControl.MagnitudeOf(control.Type, control.PulseValue);
                if (pulse > magnitude)
                {
                    value = control.PulseValue;
                    magnitude = pulse;
                }
            }

            if (magnitude > best.Magnitude)
            {
                best = (value, magnitude, control);
            }
        }

        return best;
    }

    // The strongest part of each side; a side counts when actuated at all, and both sides at once cancel out.
    private (Vector4, float, InputControl?) ReadAxis()
    {
        var (negative, negativeControl) = Strongest(CompositePart.Negative);
        var (positive, positiveControl) = Strongest(CompositePart.Positive);
        if (negative > 0f == positive > 0f)
        {
            return default;
        }

        return negative > 0f ? (new Vector4(-negative, 0, 0, 0), negative, negativeControl) : (new Vector4(positive, 0, 0, 0), positive, positiveControl);
    }

    // Digital and normalised: each direction is on or off at the press point.
    private (Vector4, float, InputControl?) ReadVector()
    {
        InputControl? control = null;
        var strongest = 0f;
        float Pressed(CompositePart part)
        {
            var (magnitude, c) = Strongest(part);
            if (magnitude > strongest)
            {
                strongest = magnitude;
                control = c;
            }

            return magnitude >= InputAction.DefaultPressPoint ? 1f : 0f;
        }

        var v = new Vector2(Pressed(CompositePart.Right) - Pressed(CompositePart.Left), Pressed(CompositePart.Up) - Pressed(CompositePart.Down));
        if (v == Vector2.Zero)
        {
            return default;
        }

        v = Vector2.Normalize(v);
        return (new Vector4(v.X, v.Y, 0, 0), 1f, control);
    }

    private (float Magnitude, InputControl? Control) Strongest(CompositePart part)
    {
        var best = (Magnitude: 0f, Control: (InputControl?)null);
        foreach (var p in Parts)
        {
            if (p.Part != part || !p.Live)
            {
                continue;
            }

            var (_, magnitude, control) = p.MostActuated();
            if (magnitude > best.Magnitude)
            {
                best = (magnitude, control);
            }
        }

        return best;
    }
}

internal enum CompositeKind
{
    None,
    Axis1D,
    Vector2D,
}

internal enum CompositePart
{
    None,
    Negative,
    Positive,
    Up,
    Down,
    Left,
    Right,
}
