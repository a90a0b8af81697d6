namespace Veltrand.Engine.Tweens;

/// <summary>
/// Tweens on one timeline: each starts at the time it was inserted at (<see cref="Append"/> puts it at the current
/// end, <see cref="AppendInterval"/> leaves a gap). The sequence lasts to its last end and may loop (-1 for ever);
/// each loop replays every member from its start. Its own ease is linear.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<(float At, Tween Tween)> _items = [];
    private float _played;

    public Sequence() => SetEase(Ease.Linear);

    public Sequence Insert(float at, Tween tween)
    {
        at = MathF.Max(0f, at);
        _items.Add((at, tween));
        Duration = MathF.Max(Duration, at + tween.Delay + (tween.Duration * Math.Max(1, tween.Loops)));
        return this;
    }

    public Sequence Append(Tween tween) => Insert(Duration, tween);

    public Sequence AppendInterval(float seconds)
    {
        Duration += MathF.Max(0f, seconds);
        return this;
    }

    protected override void Apply(float t)
    {
        var now = t * Duration;
        if (now < _played)
        {
            // A new loop: the members finish the old one, then every one starts again.
            AdvanceTo(Duration);
            foreach (var (_, tween) in _items)
            {
                tween.Rewind();
            }

            _played = 0f;
        }

        AdvanceTo(now);
    }

    private void AdvanceTo(float now)
    {
        foreach (var (at, tween) in _items)
        {
            if (now < at || (now == _played && now > at))
            {
                continue;
            }

            tween.Advance(now - MathF.Max(_played, at));
        }

        _played = now;
    }
}
