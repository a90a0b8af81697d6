namespace Veltrand.Engine.Input;

/// <summary>
/// One device of a <see cref="InputDevices"/> set: a layout's controls over a state array that the set writes once
/// a frame (or, for a virtual device, that on-screen controls write). Main thread only.
/// </summary>
public sealed class InputDevice
{
    private readonly List<InputControl> _controls = [];
    private readonly List<InputControl> _allControls = [];

    internal InputDevice(InputLayout layout, string name, bool isVirtual)
    {
        Layout = layout;
        Name = name;
        IsVirtual = isVirtual;
        State = new float[layout.StateSize];
        foreach (var definition in layout.Controls)
        {
            var control = new InputControl(this, null, definition);
            _controls.Add(control);
            Collect(control);
        }
    }

    public InputLayout Layout { get; }

    /// <summary>The layout's name, or the on-screen device's own ("OnScreenKeyboard").</summary>
    public string Name { get; }

    /// <summary>Made for on-screen controls, which write its state; the backend never does.</summary>
    public bool IsVirtual { get; }

    /// <summary>A disabled device reads nothing (its state is held at zero).</summary>
    public bool Enabled { get; internal set; } = true;

    /// <summary>The device's top-level controls.</summary>
    public IReadOnlyList<InputControl> Controls => _controls;

    /// <summary>Every control, children after their parent.</summary>
    public IReadOnlyList<InputControl> AllControls => _allControls;

    internal float[] State { get; }

    public override string ToString() => Name;

    private void Collect(InputControl control)
    {
        _allControls.Add(control);
        foreach (var child in control.Children)
        {
            Collect(child);
        }
    }
}
