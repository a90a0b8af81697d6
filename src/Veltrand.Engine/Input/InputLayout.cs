namespace Veltrand.Engine.Input;

/// <summary>
/// The shape of a kind of device: its name as paths write it ("Keyboard" in "&lt;Keyboard&gt;/a"), the layout it
/// extends ("Pointer" for the mouse, the pen and the touchscreen), its controls and the size of its state.
/// </summary>
public sealed class InputLayout
{
    internal InputLayout(string name, InputLayout? baseLayout, int stateSize, IReadOnlyList<ControlDefinition> controls)
    {
        Name = name;
        Base = baseLayout;
        StateSize = stateSize;
        Controls = controls;
    }

    public string Name { get; }

    public InputLayout? Base { get; }

    internal int StateSize { get; }

    internal IReadOnlyList<ControlDefinition> Controls { get; }

    /// <summary>Whether this layout is <paramref name="name"/> or extends it (case does not matter).</summary>
    public bool IsOrExtends(string name)
    {
        for (var layout = this; layout != null; layout = layout.Base)
        {
            if (string.Equals(layout.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => Name;
}
