using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Bank;

public sealed partial class BankView : IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private bool _isDraggable;
    private RectTransform? _first;
    private RectTransform? _last;
    private float _offerX;
    private float _padding;
    private bool _slidThisGesture;
    private SceneObject? _lastSelected;
    private SlidingRow? _row;

    /// <summary>The running slide of the row, if any.</summary>
    public Tween? Slide => Row.Slide;

    private SlidingRow Row => _row ??= new SlidingRow(this, _transforms);

    public void OnBeginDrag(PointerEventData eventData)
    {
        KillSlide();
        Row.Record();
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
            Row.SlideBy(first < start ? start - first : 0f, eased: true, _offerX);
        }
        else if (distance < 0f && last + distance < finish)
        {
            Row.SlideBy(last > finish ? finish - last : 0f, eased: true, _offerX);
        }
        else
        {
            Row.SlideBy(distance, eased: false, _offerX);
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

        Row.BringIntoView(selected, X(_startingTransform), X(_finishingTransform), _offerX);
    }

    private void KillSlide() => Row.Kill();

    // Screen pixels of the row per canvas unit: screen width over the reference width of the interface's canvas.
    private float ScreenScale() => Row.UpdateScale();

    /// <summary>The row position of <paramref name="rect"/> in screen pixels (a mark of the row or a lot).</summary>
    private float X(RectTransform? rect) => Row.X(rect);

    private void SetX(RectTransform rect, float pixels) => Row.SetX(rect, pixels);
}
