namespace Veltrand.Engine.Tweens;

/// <summary>A tween that hands its eased progress (0..1, beyond for overshooting eases) to a setter each step.</summary>
public sealed class ValueTween : Tween
{
    private readonly Action<float> _setter;

    public ValueTween(float duration, Action<float> setter)
    {
        Duration = MathF.Max(0f, duration);
        _setter = setter;
    }

    protected override void Apply(float t) => _setter(Easing.Evaluate(Ease, t));
}
