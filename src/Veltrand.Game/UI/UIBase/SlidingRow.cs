using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.UIBase;

/// <summary>
/// A row of rectangles that slides sideways as one, in screen pixels: canvas units times the screen width over the
/// reference width of the interface's top canvas. A slide moves every rectangle from where it stood when the
/// positions were recorded, over |distance| × the scroll time / (2 × step) seconds, along the game settings' scroll
/// curve when eased, else the tween's default ease. The bank's lots and the garage's cards use it. Main thread only.
/// </summary>
public sealed class SlidingRow
{
    private readonly Component _owner;
    private readonly List<RectTransform> _rects;
    private readonly List<float> _positions = [];
    private Tween? _tween;

    /// <param name="owner">The component whose frame loop runs the slides.</param>
    /// <param name="rects">The row, in display order; the owner fills it.</param>
    public SlidingRow(Component owner, List<RectTransform> rects)
    {
        _owner = owner;
        _rects = rects;
    }

    /// <summary>Screen pixels per canvas unit, as of the last <see cref="UpdateScale"/>.</summary>
    public float Scale { get; private set; } = 1f;

    /// <summary>Where the rectangles stood when last recorded; empty before.</summary>
    public IReadOnlyList<float> Positions => _positions;

    /// <summary>The running slide, if any.</summary>
    public Tween? Slide => _tween is { IsActive: true } ? _tween : null;

    /// <summary>Reads the scale again: the screen's width over the reference width of the owner's top canvas (1 without one).</summary>
    public float UpdateScale()
    {
        Canvas? top = null;
        for (var o = _owner.SceneObject; o != null; o = o.Parent)
        {
            top = o.GetComponent<Canvas>() ?? top;
        }

        var width = _owner.SceneObject.Manager.Ui.System?.ScreenSize.X ?? 0f;
        Scale = top != null && top.ReferenceResolution.X > 0f && width > 0f ? width / top.ReferenceResolution.X : 1f;
        return Scale;
    }

    /// <summary>The x of <paramref name="rect"/> (a rectangle of the row or one of its marks) in screen pixels.</summary>
    public float X(RectTransform? rect) => (rect?.AnchoredPosition.X ?? 0f) * Scale;

    public void SetX(RectTransform rect, float pixels)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.AnchoredPosition = new Vector2(pixels / Scale, rect.AnchoredPosition.Y);
    }

    public void Record()
    {
        _positions.Clear();
        foreach (var rect in _rects)
        {
            _positions.Add(X(rect));
        }
    }

    public void Forget() => _positions.Clear();

    public void Kill()
    {
        _tween?.Kill();
        _tween = null;
    }

    /// <summary>Slides the row by <paramref name="distance"/> pixels from its recorded positions; <paramref name="step"/> is one rectangle's pitch.</summary>
    public void SlideBy(float distance, bool eased, float step)
    {
        Kill();
        var settings = GameSettings.Instance;
        var duration = step > 0f ? MathF.Abs(distance) * (settings?.ScrollTime ?? 0.5f) / (2f * step) : 0f;
        var curve = eased ? settings?.ScrollEase : null;
        var tween = new ValueTween(duration, t => Move(distance * (curve?.Evaluate(t) ?? t)));
        if (curve != null)
        {
            tween.SetEase(Ease.Linear);
        }

        _tween = UiTweens.Start(_owner, tween);
    }

    /// <summary>
    /// When <paramref name="selected"/> lies in a rectangle of the row standing outside <paramref name="min"/> to
    /// <paramref name="max"/> (pixels), slides the row until that rectangle stands at the nearer limit.
    /// </summary>
    public void BringIntoView(SceneObject selected, float min, float max, float step)
    {
        ArgumentNullException.ThrowIfNull(selected);
        foreach (var rect in _rects)
        {
            if (!selected.IsUnder(rect.SceneObject))
            {
                continue;
            }

            var x = X(rect);
            var d = x < min ? min - x : x > max ? max - x : 0f;
            if (MathF.Abs(d) > 0.5f)
            {
                Record();
                SlideBy(d, eased: true, step);
            }

            return;
        }
    }

    private void Move(float offset)
    {
        for (var i = 0; i < _rects.Count && i < _positions.Count; i++)
        {
            SetX(_rects[i], _positions[i] + offset);
        }
    }
}
