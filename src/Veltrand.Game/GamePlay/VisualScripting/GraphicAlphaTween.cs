using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;

namespace Veltrand.GamePlay.VisualScripting;

/// <summary>
/// The graphic-alpha transition designers put into authored transitions: fades only the alpha of an interface
/// graphic to <see cref="State.Value"/>, keeping its colour. Finished states go back to <see cref="Pool"/>, so a
/// transition that runs again allocates nothing. Main thread only.
/// </summary>
public sealed class GraphicAlphaTween
{
    /// <summary>Finished states kept for reuse; grows to the most alpha transitions that ran at once.</summary>
    public static Stack<State> Pool { get; } = new();

    /// <summary>The authored transition.</summary>
    public State Data { get; set; } = new();

    /// <summary>Starts the authored transition on its target.</summary>
    public State? Register() => Data.Target is { } target ? Register(target, Data.Value, Data.Duration, Data.Ease) : null;

    /// <summary>Fades <paramref name="target"/>'s alpha to <paramref name="value"/> over <paramref name="duration"/> seconds on its scene's tweens.</summary>
    public static State Register(Graphic target, float value, float duration, Ease ease)
    {
        ArgumentNullException.ThrowIfNull(target);
        var state = Pool.Count > 0 ? Pool.Pop() : new State();
        state.Prepare(target, value, duration, ease);
        return UiTweens.Start(target, state);
    }

    /// <summary>One run of the transition: its target, the alpha to reach and the alpha it began with.</summary>
    public sealed class State : Tween
    {
        /// <summary>The alpha the transition began with.</summary>
        public float oldValue;

        public Graphic? Target { get; set; }

        /// <summary>The alpha to reach, 0 to 1.</summary>
        public float Value { get; set; } = 1f;

        public new float Duration
        {
            get => base.Duration;
            set => Reuse(value);
        }

        public new Ease Ease
        {
            get => base.Ease;
            set => SetEase(value);
        }

        /// <summary>There is something to do: a live target whose alpha differs from the one to reach.</summary>
        public bool CanFill => Target is { IsDestroyed: false } target && target.Color.A != Value;

        /// <summary>Takes the target's current alpha as the one to reach.</summary>
        public void FillWithTarget()
        {
            if (Target != null)
            {
                Value = Target.Color.A;
            }
        }

        public void BeginWithTarget()
        {
            if (Target != null)
            {
                oldValue = Target.Color.A;
            }
        }

        /// <summary>Sets the alpha at eased <paramref name="progress"/>, keeping red, green and blue.</summary>
        public void UpdateWithTarget(float progress)
        {
            if (Target is { IsDestroyed: false } target)
            {
                target.Color = target.Color with { A = oldValue + ((Value - oldValue) * progress) };
            }
        }

        public void Despawn()
        {
            Target = null;
            Pool.Push(this);
        }

        internal void Prepare(Graphic target, float value, float duration, Ease ease)
        {
            Reuse(duration);
            Target = target;
            Value = value;
            SetEase(ease);
        }

        protected override void OnBegin() => BeginWithTarget();

        protected override void Apply(float t) => UpdateWithTarget(Easing.Evaluate(base.Ease, t));

        protected override void OnFinished() => Despawn();
    }
}
