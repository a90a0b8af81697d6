using System.Numerics;

namespace Veltrand.Engine.Input;

/// <summary>What a handler of an action's phase is told: the action, the phase, the control and the value of that moment.</summary>
public readonly struct InputActionContext
{
    private readonly Vector4 _value;

    internal InputActionContext(InputAction action, InputActionPhase phase, InputControl? control, Vector4 value)
    {
        Action = action;
        Phase = phase;
        Control = control;
        _value = value;
    }

    public InputAction Action { get; }

    public InputActionPhase Phase { get; }

    /// <summary>The control that drove the action; null when none did (disabling, a reset).</summary>
    public InputControl? Control { get; }

    public bool Started => Phase == InputActionPhase.Started;

    public bool Performed => Phase == InputActionPhase.Performed;

    public bool Canceled => Phase == InputActionPhase.Canceled;

    /// <summary>The value as <typeparamref name="T"/> (float, Vector2, Vector3 or Quaternion).</summary>
    public T ReadValue<T>()
        where T : struct => InputValues.As<T>(_value);
}
