namespace Veltrand.Engine.Input;

/// <summary>The kind of value a control gives and an action expects.</summary>
public enum InputControlType
{
    /// <summary>A float 0..1 that counts as pressed past the press point.</summary>
    Button,

    /// <summary>A float, usually −1..1.</summary>
    Axis,

    Vector2,

    Vector3,

    Quaternion,
}
