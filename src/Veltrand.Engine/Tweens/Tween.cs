using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tweens;

/// <summary>
/// A timed change: after <see cref="Delay"/> it runs for <see cref="Duration"/> seconds (loops times; -1 for ever),
/// then completes once. <see cref="Kill"/> stops it where it is, completing it only when asked. Advanced by a
/// <see cref="TweenRunner"/> (or by the sequence holding it) in the update phase, on unscaled time unless
/// <see cref="UseScaledTime"/>. Main thread only.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private float _time;
    private int _loopsDone;
    private bool _begun;

    public float Duration { get; protected set; }

    public float Delay { get; private set; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>How many times it runs; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;

    public bool UseScaledTime { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    public bool IsComplete { get; private set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    public Tween SetDelay(float seconds)
    {
        Delay = MathF.Max(0f, seconds);
        return this;
    }

    public Tween SetLoops(int loops)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        return this;
    }

    public Tween SetScaledTime(bool scaled = true)
    {
        UseScaledTime = scaled;
        return this;
    }

    /// <summary>Runs once when the tween completes (not when it is killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
        {
            return;
        }

        if (complete)
        {
            Apply(1f);
            Complete();
        }

        IsActive = false;
    }

    /// <summary>Advances by <paramref name="seconds"/>; false once the tween is done.</summary>
    internal bool Advance(float seconds)
    {
        if (!IsActive)
        {
            return false;
        }

        _time += seconds;
        var running = _time - Delay;
        if (running < 0f)
        {
            return true;
        }

        if (!_begun)
        {
            _begun = true;
            OnBegin();
        }

        if (Duration <= 0f)
        {
            Apply(1f);
            return Finish();
        }

        while (running >= Duration)
        {
            if (Loops > 0 && _loopsDone + 1 >= Loops)
            {
                Apply(1f);
                return Finish();
            }

            _loopsDone++;
            _time -= Duration;
            running -= Duration;
        }

        Apply(running / Duration);
        return true;
    }

    /// <summary>Back to the start, active again (a sequence's new loop).</summary>
    internal void Rewind()
    {
        _time = 0f;
        _loopsDone = 0;
        IsActive = true;
        IsComplete = false;
    }

    /// <summary>Sets the state at raw progress <paramref name="t"/> (0..1 of one loop), before easing.</summary>
    protected abstract void Apply(float t);

    /// <summary>Called once, at the first step after the delay: a tween that reads its start value reads it then.</summary>
    protected virtual void OnBegin()
    {
    }

    /// <summary>Called once when the tween has run to its end (after its completion callbacks).</summary>
    protected virtual void OnFinished()
    {
    }

    /// <summary>Makes a finished tween new again for another run of <paramref name="duration"/> seconds (a pooled tween).</summary>
    protected void Reuse(float duration)
    {
        Duration = MathF.Max(0f, duration);
        _onComplete = null;
        _begun = false;
        Delay = 0f;
        Loops = 1;
        Rewind();
    }

    private bool Finish()
    {
        Complete();
        IsActive = false;
        OnFinished();
        return false;
    }

    private void Complete()
    {
        if (IsComplete)
        {
            return;
        }

        IsComplete = true;
        try
        {
            _onComplete?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception($"[tween] A completion callback failed: {e.Message}", e);
        }
    }
}
