using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// One input-driven value of a camera (an orbit angle, an aim angle, a zoom or blend weight): the provider's axis
/// in -1..1 sets a target speed of up to <see cref="MaxSpeed"/> units per second, reached over
/// <see cref="AccelTime"/> and lost over <see cref="DecelTime"/>; the value stays in its range or wraps round it.
/// Allocates nothing. Main thread only.
/// </summary>
public sealed class AxisState
{
    private IAxisInputProvider? _provider;
    private int _axis = -1;
    private float _speed;

    [SerializeField]
    public float Value { get; set; }

    [SerializeField]
    public float MinValue { get; set; } = -180f;

    [SerializeField]
    public float MaxValue { get; set; } = 180f;

    /// <summary>The value goes round from one end of its range to the other (an angle).</summary>
    [SerializeField]
    public bool Wrap { get; set; }

    /// <summary>The range is fixed by code, not by the designer (kept for the rig templates' own notes).</summary>
    [SerializeField]
    public bool RangeLocked { get; set; }

    /// <summary>Units per second at full input.</summary>
    [SerializeField]
    public float MaxSpeed { get; set; } = 300f;

    [SerializeField]
    public float AccelTime { get; set; } = 0.1f;

    [SerializeField]
    public float DecelTime { get; set; } = 0.1f;

    /// <summary>A named input axis; empty reads the attached provider only.</summary>
    [SerializeField]
    public string InputAxisName { get; set; } = string.Empty;

    [SerializeField]
    public bool Invert { get; set; }

    /// <summary>The input of the last update (after inversion), -1..1.</summary>
    public float InputValue { get; private set; }

    /// <summary>A copy with the same settings and value, unattached.</summary>
    public AxisState Clone() => new()
    {
        Value = Value,
        MinValue = MinValue,
        MaxValue = MaxValue,
        Wrap = Wrap,
        RangeLocked = RangeLocked,
        MaxSpeed = MaxSpeed,
        AccelTime = AccelTime,
        DecelTime = DecelTime,
        InputAxisName = InputAxisName,
        Invert = Invert,
    };

    /// <summary>Reads axis <paramref name="axis"/> of <paramref name="provider"/> from now on (null: no input).</summary>
    public void SetInputAxisProvider(int axis, IAxisInputProvider? provider)
    {
        _axis = axis;
        _provider = provider;
    }

    /// <summary>Moves the value by the input over <paramref name="deltaTime"/> seconds; true when it changed.</summary>
    public bool Update(float deltaTime)
    {
        var input = _provider != null && _axis >= 0 ? _provider.GetAxisValue(_axis) : 0f;
        input = float.IsFinite(input) ? Math.Clamp(input, -1f, 1f) : 0f;
        InputValue = Invert ? -input : input;
        if (!(deltaTime > 0f))
        {
            return false;
        }

        var target = InputValue * MaxSpeed;
        var speeding = MathF.Abs(target) > MathF.Abs(_speed) && (target * _speed >= 0f);
        var time = speeding ? AccelTime : DecelTime;
        _speed = time > 0f ? MoveTowards(_speed, target, MaxSpeed / time * deltaTime) : target;
        if (_speed == 0f)
        {
            return false;
        }

        var old = Value;
        Value = Fit(Value + (_speed * deltaTime));
        if (Value == old)
        {
            _speed = 0f;
            return false;
        }

        return true;
    }

    /// <summary>Puts <paramref name="value"/> into the range, round it when the axis wraps.</summary>
    public float Fit(float value)
    {
        if (!(MaxValue > MinValue))
        {
            return MinValue;
        }

        if (!Wrap)
        {
            return Math.Clamp(value, MinValue, MaxValue);
        }

        var span = MaxValue - MinValue;
        var wrapped = (value - MinValue) % span;
        return MinValue + (wrapped < 0f ? wrapped + span : wrapped);
    }

    private static float MoveTowards(float current, float target, float step) =>
        MathF.Abs(target - current) <= step ? target : current + (MathF.Sign(target - current) * step);
}
