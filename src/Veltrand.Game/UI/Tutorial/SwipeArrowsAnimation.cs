using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;

namespace Veltrand.UI.Tutorial;

/// <summary>
/// The looping arrow hint of a tutorial graphic: the arrows light up one after the other, overlapping, each fading
/// in and out, and the wave starts again after a pause. Runs on real time, so it moves over the paused race.
/// </summary>
public sealed class SwipeArrowsAnimation : Component
{
    [SerializeField]
    private Graphic[] _arrows = [];

    [SerializeField]
    private float _fadeDuration = 0.3f;

    [SerializeField]
    private float _overlapTime = 0.15f;

    [SerializeField]
    private float _delayBetweenLoops = 0.5f;

    // The template starts the wave when the graphic appears.
    [SerializeField]
    private bool _playOnStart = true;

    private Sequence? _sequence;

    public void PlaySwipeAnimation()
    {
        _sequence?.Kill();
        var step = _fadeDuration - _overlapTime;
        var sequence = new Sequence();
        for (var i = 0; i < _arrows.Length; i++)
        {
            var arrow = _arrows[i];
            SetAlpha(arrow, 0f);
            sequence.Insert(i * step, Fade(arrow, 0f, 1f));
            sequence.Insert((i * step) + _fadeDuration, Fade(arrow, 1f, 0f));
        }

        var length = (2f * _fadeDuration) + (step * (_arrows.Length - 1)) + _delayBetweenLoops;
        sequence.AppendInterval(length - sequence.Duration);
        sequence.SetLoops(-1);
        _sequence = UiTweens.Start(this, sequence);
    }

    protected override void Start()
    {
        if (_playOnStart)
        {
            PlaySwipeAnimation();
        }
    }

    protected override void OnDestroy() => _sequence?.Kill();

    private Tween Fade(Graphic arrow, float from, float to) =>
        new ValueTween(_fadeDuration, t => SetAlpha(arrow, from + ((to - from) * t))).SetEase(Ease.InOutQuad);

    private static void SetAlpha(Graphic arrow, float alpha)
    {
        if (!arrow.IsDestroyed)
        {
            arrow.Color = arrow.Color with { A = alpha };
        }
    }
}
