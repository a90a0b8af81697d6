using System.Runtime.CompilerServices;
using Veltrand.Engine.Hosting;

namespace Veltrand.Engine.Tweens;

/// <summary>
/// Advances the running tweens of one frame loop in its update phase, in the order they were started; a finished or
/// killed tween leaves the list. A frame allocates nothing. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    private static readonly ConditionalWeakTable<FrameLoop, TweenRunner> Runners = [];

    private readonly FrameLoop _loop;
    private readonly List<Tween> _tweens = [];
    private readonly List<Tween> _added = [];

    private TweenRunner(FrameLoop loop)
    {
        _loop = loop;
        loop.Register(FramePhase.Update, Step, -1000);
    }

    public int Count => _tweens.Count + _added.Count;

    /// <summary>The runner of <paramref name="loop"/>, made on first use.</summary>
    public static TweenRunner Of(FrameLoop loop) => Runners.GetValue(loop, static l => new TweenRunner(l));

    /// <summary>Starts <paramref name="tween"/> with the next update.</summary>
    public T Start<T>(T tween)
        where T : Tween
    {
        _added.Add(tween);
        return tween;
    }

    private void Step()
    {
        if (_added.Count > 0)
        {
            _tweens.AddRange(_added);
            _added.Clear();
        }

        var time = _loop.Time;
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
        {
            var tween = _tweens[i];
            if (tween.Advance(tween.UseScaledTime ? time.DeltaTime : time.UnscaledDeltaTime))
            {
                _tweens[kept++] = tween;
            }
        }

        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
