using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

public sealed partial class BankView : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private List<float> _positions = [];
    private bool _isDraggable;
    private Tween? _deltaTween;
    private RectTransform? _first;
    private RectTransform? _last;
    private float _offerX;
    private float _padding;
    private float _scale = 1f;
    private bool _slidThisGesture;
    private SceneObject? _lastSelected;

    /// <summary>The running slide of the row, if any.</summary>
    public Tween? Slide => _deltaTween is { IsActive: true } ? _deltaTween : null;

    public void OnBeginDrag(PointerEventData eventData)
    {
        KillSlide();
        RecordPositions();
        _slidThisGesture = false;
    }

    /// <summary>One slide per gesture: towards a limit the row eases up to it (by nothing when it stands there), elsewhere it follows the pointer.</summary>
    public void OnDrag(PointerEventData eventData)
    {
        if (!_isDraggable || _slidThisGesture || _first == null || _last == null)
        {
            return;
        }

        _slidThisGesture = true;
        var distance = eventData.Delta.X * (GameSettings.Instance?.TournamentScrollSpeed ?? 1f);
        var first = X(_first);
        var last = X(_last);
        var start = X(_startingTransform);
        var finish = X(_finishingTransform);
        if (distance > 0f && first + distance > start)
        {
            SlideBy(first < start ? start - first : 0f, eased: true);
        }
        else if (distance < 0f && last + distance < finish)
        {
            SlideBy(last > finish ? finish - last : 0f, eased: true);
        }
        else
        {
            SlideBy(distance, eased: false);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    // Keys and pad: a lot selected outside the limits brings the row along until it stands at the nearer limit.
    protected override void Update()
    {
        var selected = SceneObject.Manager.Ui.Events?.Selected;
        if (selected == _lastSelected)
        {
            return;
        }

        _lastSelected = selected;
        if (selected == null || Slide != null)
        {
            return;
        }

        foreach (var lot in _transforms)
        {
            if (!selected.IsUnder(lot.SceneObject))
            {
                continue;
            }

            var x = X(lot);
            var start = X(_startingTransform);
            var finish = X(_finishingTransform);
            var d = x < start ? start - x : x > finish ? finish - x : 0f;
            if (MathF.Abs(d) > 0.5f)
            {
                RecordPositions();
                SlideBy(d, eased: true);
            }

            return;
        }
    }

    private void SlideBy(float d, bool eased)
    {
        var settings = GameSettings.Instance;
        var duration = _offerX > 0f ? MathF.Abs(d) * (settings?.ScrollTime ?? 0.5f) / (2f * _offerX) : 0f;
        var curve = eased ? settings?.ScrollEase : null;
        var tween = new ValueTween(duration, t => MoveRow(d * (curve?.Evaluate(t) ?? t)));
        if (curve != null)
        {
            tween.SetEase(Ease.Linear);
        }

        _deltaTween = UiTweens.Start(this, tween);
    }

    private void MoveRow(float value)
    {
        for (var i = 0; i < _transforms.Count && i < _positions.Count; i++)
        {
            SetX(_transforms[i], _positions[i] + value);
        }
    }

    private void RecordPositions()
    {
        _positions.Clear();
        foreach (var lot in _transforms)
        {
            _positions.Add(X(lot));
        }
    }

    private void KillSlide()
    {
        _deltaTween?.Kill();
        _deltaTween = null;
    }

    private float ScreenScale()
    {
        _scale = CanvasScale.Across(SceneObject);
        return _scale;
    }

    /// <summary>The row position of <paramref name="rect"/> in screen pixels (a mark of the row or a lot).</summary>
    private float X(RectTransform? rect) => (rect?.AnchoredPosition.X ?? 0f) * _scale;

    private void SetX(RectTransform rect, float pixels) => rect.AnchoredPosition = new Vector2(pixels / _scale, rect.AnchoredPosition.Y);
}
