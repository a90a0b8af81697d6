using System.Numerics;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Input;

/// <summary>
/// A named action of an asset instance. Its phases change only when its asset is advanced
/// (<see cref="InputActionAsset.Update"/>), so a press performs in exactly one update of each instance; the
/// handlers of <see cref="Started"/>, <see cref="Performed"/> and <see cref="Canceled"/> run inside that call,
/// in the asset's action order. Several bindings: the most actuated wins, the first at equal magnitude
/// (pass-through actions report every binding's change instead). Main thread only; an update allocates nothing.
/// </summary>
public sealed class InputAction
{
    /// <summary>A button counts as pressed from this magnitude on.</summary>
    public const float DefaultPressPoint = 0.5f;

    /// <summary>A pressed button counts as released below this magnitude.</summary>
    public const float DefaultReleasePoint = DefaultPressPoint * 0.75f;

    private readonly List<BoundBinding> _bindings = [];
    private readonly List<InputBinding> _bindingData = [];
    private readonly bool _releaseOnly;
    private readonly AxisDeadzone? _deadzone;
    private Action<InputActionContext>[] _started = [];
    private Action<InputActionContext>[] _performed = [];
    private Action<InputActionContext>[] _canceled = [];
    private Vector4 _value;
    private bool _pressed;
    private bool _performedThisUpdate;

    internal InputAction(InputActionMap map, ActionDescription description)
    {
        ActionMap = map;
        Name = description.Name;
        Id = description.Id;
        Type = description.Type;
        ExpectedControlType = description.ExpectedControlType;
        Interactions = description.Interactions;
        Processors = description.Processors;
        InitialStateCheck = description.InitialStateCheck;
        _releaseOnly = description.ReleaseOnly;
        _deadzone = description.Deadzone;
    }

    public InputActionMap ActionMap { get; }

    public string Name { get; }

    public Guid Id { get; }

    public InputActionType Type { get; }

    public InputControlType? ExpectedControlType { get; }

    public string Interactions { get; }

    public string Processors { get; }

    /// <summary>Reports a control that is already actuated when the action is enabled (or reset).</summary>
    public bool InitialStateCheck { get; }

    /// <summary>This action's bindings in asset order, composites followed by their parts.</summary>
    public IReadOnlyList<InputBinding> Bindings => _bindingData;

    public InputActionPhase Phase { get; private set; }

    public bool Enabled => Phase != InputActionPhase.Disabled;

    /// <summary>The control that drives the action now; null at rest.</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<InputActionContext> Started
    {
        add => _started = [.. _started, value];
        remove => _started = Without(_started, value);
    }

    public event Action<InputActionContext> Performed
    {
        add => _performed = [.. _performed, value];
        remove => _performed = Without(_performed, value);
    }

    public event Action<InputActionContext> Canceled
    {
        add => _canceled = [.. _canceled, value];
        remove => _canceled = Without(_canceled, value);
    }

    /// <summary>The current value as <typeparamref name="T"/> (float, Vector2, Vector3 or Quaternion); default while disabled or at rest.</summary>
    public T ReadValue<T>()
        where T : struct => InputValues.As<T>(_value);

    /// <summary>Whether the action performed in the latest update of its asset.</summary>
    public bool WasPerformedThisUpdate() => _performedThisUpdate;

    /// <summary>Starts listening; a control held now counts only with <see cref="InitialStateCheck"/>.</summary>
    public void Enable()
    {
        if (Enabled)
        {
            return;
        }

        Phase = InputActionPhase.Waiting;
        Arm();
    }

    /// <summary>Stops listening; an action in progress is canceled first.</summary>
    public void Disable()
    {
        if (!Enabled)
        {
            return;
        }

        CancelIfInProgress();
        Phase = InputActionPhase.Disabled;
        Clear();
        _performedThisUpdate = false;
    }

    /// <summary>
    /// Forgets the action's state as if it had just been enabled: an action in progress is canceled, the value
    /// reads default, and the controls are looked at afresh in the next update (held ones count again only with
    /// <see cref="InitialStateCheck"/>). Does nothing while disabled.
    /// </summary>
    public void Reset()
    {
        if (!Enabled)
        {
            return;
        }

        CancelIfInProgress();
        if (!Enabled)
        {
            return;
        }

        Phase = InputActionPhase.Waiting;
        Clear();
        Arm();
    }

    public override string ToString() => $"{ActionMap.Name}/{Name}";

    internal List<BoundBinding> TopBindings => _bindings;

    internal void AddBinding(BoundBinding binding, InputBinding data)
    {
        _bindingData.Add(data);
        if (!data.IsPartOfComposite)
        {
            _bindings.Add(binding);
        }
    }

    internal void BeginUpdate() => _performedThisUpdate = false;

    internal void Evaluate()
    {
        if (!Enabled)
        {
            return;
        }

        if (Type == InputActionType.PassThrough)
        {
            EvaluatePassThrough();
            return;
        }

        var (value, magnitude, control) = Strongest();
        if (Type == InputActionType.Value)
        {
            EvaluateValue(value, magnitude, control);
        }
        else if (_releaseOnly)
        {
            EvaluateReleaseOnly(value, magnitude, control);
        }
        else
        {
            EvaluateButton(value, magnitude, control);
        }
    }

    private (Vector4, float, InputControl?) Strongest()
    {
        var best = (Value: Vector4.Zero, Magnitude: 0f, Control: (InputControl?)null);
        foreach (var binding in _bindings)
        {
            var (value, magnitude, control) = binding.Read(_deadzone);
            if (binding.Suppressed)
            {
                // Held since the action was enabled: it counts from its release on.
                binding.Suppressed = magnitude > 0f;
                continue;
            }

            if (magnitude > best.Magnitude)
            {
                best = (value, magnitude, control);
            }
        }

        return best;
    }

    private void EvaluatePassThrough()
    {
        foreach (var binding in _bindings)
        {
            var (value, _, control) = binding.Read(_deadzone);
            if (value == binding.Previous)
            {
                continue;
            }

            binding.Previous = value;
            _value = value;
            ActiveControl = control;
            if (!Perform())
            {
                return;
            }
        }
    }

    private void EvaluateValue(Vector4 value, float magnitude, InputControl? control)
    {
        if (magnitude > 0f)
        {
            var starting = Phase == InputActionPhase.Waiting;
            if (!starting && value == _value)
            {
                return;
            }

            _value = value;
            ActiveControl = control;
            if (starting && !Fire(InputActionPhase.Started, _started))
            {
                return;
            }

            Perform();
        }
        else if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            Clear();
            CancelAndWait();
        }
    }

    private void EvaluateButton(Vector4 value, float magnitude, InputControl? control)
    {
        _value = magnitude > 0f ? value : Vector4.Zero;
        ActiveControl = control;
        if (magnitude > 0f && Phase == InputActionPhase.Waiting && !Fire(InputActionPhase.Started, _started))
        {
            return;
        }

        if (!_pressed && magnitude >= DefaultPressPoint)
        {
            _pressed = true;
            if (!Perform())
            {
                return;
            }
        }
        else if (_pressed && magnitude < DefaultReleasePoint)
        {
            _pressed = false;
            Phase = InputActionPhase.Started;
        }

        if (magnitude <= 0f && Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            _pressed = false;
            CancelAndWait();
        }
    }

    // Press(behavior=1): started at the press, performed at the release.
    private void EvaluateReleaseOnly(Vector4 value, float magnitude, InputControl? control)
    {
        _value = value;
        ActiveControl = control;
        if (!_pressed && magnitude >= DefaultPressPoint)
        {
            _pressed = true;
            Fire(InputActionPhase.Started, _started);
        }
        else if (_pressed && magnitude < DefaultReleasePoint)
        {
            _pressed = false;
            if (Perform())
            {
                Phase = InputActionPhase.Waiting;
            }
        }
    }

    private bool Perform()
    {
        _performedThisUpdate = true;
        return Fire(InputActionPhase.Performed, _performed);
    }

    private void CancelAndWait()
    {
        if (Fire(InputActionPhase.Canceled, _canceled))
        {
            Phase = InputActionPhase.Waiting;
        }
    }

    private void CancelIfInProgress()
    {
        if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            _pressed = false;
            _value = Vector4.Zero;
            CancelAndWait();
        }
    }

    /// <summary>Enters <paramref name="phase"/> and runs its handlers; false when one of them disabled the action.</summary>
    private bool Fire(InputActionPhase phase, Action<InputActionContext>[] handlers)
    {
        Phase = phase;
        var context = new InputActionContext(this, phase, ActiveControl, _value);
        foreach (var handler in handlers)
        {
            try
            {
                handler(context);
            }
            catch (Exception e)
            {
                Log.Exception($"[input] a {phase} handler of {this} failed: {e.Message}", e);
            }

            if (!Enabled)
            {
                return false;
            }
        }

        return true;
    }

    private void Clear()
    {
        _value = Vector4.Zero;
        _pressed = false;
        ActiveControl = null;
    }

    private void Arm()
    {
        ActionMap.Asset.EnsureResolved();
        foreach (var binding in _bindings)
        {
            var (value, magnitude, _) = binding.Read(_deadzone);
            if (Type == InputActionType.PassThrough)
            {
                binding.Previous = InitialStateCheck ? Vector4.Zero : value;
                binding.Suppressed = false;
            }
            else
            {
                binding.Suppressed = !InitialStateCheck && magnitude > 0f;
            }
        }
    }

    private static Action<InputActionContext>[] Without(Action<InputActionContext>[] handlers, Action<InputActionContext> handler)
    {
        var index = Array.LastIndexOf(handlers, handler);
        return index < 0 ? handlers : [.. handlers[..index], .. handlers[(index + 1)..]];
    }
}
