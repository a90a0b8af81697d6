using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

/// <summary>
/// The garage's row of car cards: the shown cards stand one pitch apart from the starting mark, and with more than
/// four a drag moves them by one to three whole pitches, never the first card right of the starting mark nor the
/// last left of the finishing mark. Positions are in screen pixels: canvas units times screen width over the
/// canvas's reference width. The marks and the cards share one parent.
/// </summary>
public sealed class CarCardScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int MaxFixedCards = 4;

    // Positions pass through canvas units and back: a card standing on a mark may read a hair past it.
    private const float Slack = 0.5f;

    [SerializeField]
    private RectTransform? _startingTransform = null;

    [SerializeField]
    private RectTransform? _finishingTransform = null;

    /// <summary>A card's rectangle: its width is the card's.</summary>
    [SerializeField]
    private RectTransform? _widgetRect = null;

    /// <summary>The gap between two cards, in canvas units.</summary>
    [SerializeField]
    private float _paddingX = 0f;

    private readonly List<RectTransform> _transforms = [];
    private IReadOnlyDictionary<CarData, CarWidget>? _widgets;
    private RectTransform? _first;
    private RectTransform? _last;
    private float _maxScrollX;
    private float _minScrollX;
    private float _stepX;
    private bool _isDraggable;
    private SlidingRow? _row;
    private SceneObject? _lastSelected;

    /// <summary>The pitch between two cards, in screen pixels.</summary>
    public float StepX => _stepX;

    public bool IsDraggable => _isDraggable;

    /// <summary>The shown cards' rectangles, in display order.</summary>
    public IReadOnlyList<RectTransform> Cards => _transforms;

    /// <summary>The running move of the row, if any.</summary>
    public Tween? Move => Row.Slide;

    private SlidingRow Row => _row ??= new SlidingRow(this, _transforms);

    /// <summary>The x of a card or mark in screen pixels.</summary>
    public float X(RectTransform? rect) => Row.X(rect);

    public void Init(IReadOnlyDictionary<CarData, CarWidget> widgets)
    {
        _widgets = widgets;
        var scale = Row.UpdateScale();
        var width = (_widgetRect?.SizeDelta.X ?? 0f) * scale;
        _stepX = width + (_paddingX * scale);
        _maxScrollX = X(_finishingTransform);
        _minScrollX = X(_startingTransform);
    }

    /// <summary>Stands the cards of <paramref name="cars"/> one pitch apart from the starting mark, in that order.</summary>
    public void UpdateCards(IReadOnlyList<CarData> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        Row.Kill();
        _transforms.Clear();
        Row.Forget();
        var start = X(_startingTransform);
        foreach (var car in cars)
        {
            if (_widgets != null && _widgets.TryGetValue(car, out var widget) && widget.GetComponent<RectTransform>() is { } rect)
            {
                Row.SetX(rect, start + (_stepX * _transforms.Count));
                _transforms.Add(rect);
            }
        }

        _first = _transforms.Count > 0 ? _transforms[0] : null;
        _last = _transforms.Count > 0 ? _transforms[^1] : null;
        _isDraggable = _transforms.Count > MaxFixedCards;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!_isDraggable)
        {
            return;
        }

        Row.Kill();
        Row.Record();
    }

    /// <summary>
    /// Each drag event moves the row from where it stood when the drag began; the limits are checked against those
    /// positions, so no sequence of events carries a card past its mark.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var positions = Row.Positions;
        if (!_isDraggable || positions.Count != _transforms.Count || positions.Count == 0)
        {
            return;
        }

        var d = eventData.Delta.X * (GameSettings.Instance?.TournamentScrollSpeed ?? 1f);
        var (move, eased) = StepFor(d, positions[0], positions[^1]);
        Row.SlideBy(move, eased, _stepX);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>
    /// The move for a drag of <paramref name="d"/> pixels with the first and last cards at these x: one pitch below
    /// one pitch of drag, two below two, else three; clamped (and eased) at the marks.
    /// </summary>
    public (float Move, bool Eased) StepFor(float d, float firstX, float lastX)
    {
        if (d > 0f)
        {
            var m = d < _stepX ? _stepX : d < 2f * _stepX ? 2f * _stepX : 3f * _stepX;
            return firstX + m > _minScrollX + Slack ? (firstX < _minScrollX - Slack ? _minScrollX - firstX : 0f, true) : (m, false);
        }

        if (d < 0f)
        {
            var m = d > -_stepX ? -_stepX : d > -2f * _stepX ? -2f * _stepX : -3f * _stepX;
            return lastX + m < _maxScrollX - Slack ? (lastX > _maxScrollX + Slack ? _maxScrollX - lastX : 0f, true) : (m, false);
        }

        return (0f, false);
    }

    protected override void OnDisable() => Row.Kill();

    // Keys and pad: a card selected outside the marks brings the row along until it stands at the nearer mark.
    protected override void Update()
    {
        var selected = SceneObject.Manager.Ui.Events?.Selected;
        if (selected == _lastSelected)
        {
            return;
        }

        _lastSelected = selected;
        if (selected == null || Move != null)
        {
            return;
        }

        Row.BringIntoView(selected, _minScrollX, _maxScrollX, _stepX);
    }
}
