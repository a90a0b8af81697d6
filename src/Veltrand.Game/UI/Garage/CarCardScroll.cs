using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Data.So;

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
    private readonly List<float> _positions = [];
    private IReadOnlyDictionary<CarData, CarWidget>? _widgets;
    private RectTransform? _first;
    private RectTransform? _last;
    private float _maxScrollX;
    private float _minScrollX;
    private float _stepX;
    private float _scale = 1f;
    private bool _isDraggable;
    private Tween? _deltaTween;
    private SceneObject? _lastSelected;

    /// <summary>The pitch between two cards, in screen pixels.</summary>
    public float StepX => _stepX;

    public bool IsDraggable => _isDraggable;

    /// <summary>The shown cards' rectangles, in display order.</summary>
    public IReadOnlyList<RectTransform> Cards => _transforms;

    /// <summary>The running move of the row, if any.</summary>
    public Tween? Move => _deltaTween is { IsActive: true } ? _deltaTween : null;

    /// <summary>The x of a card or mark in screen pixels.</summary>
    public float X(RectTransform? rect) => (rect?.AnchoredPosition.X ?? 0f) * _scale;

    public void Init(IReadOnlyDictionary<CarData, CarWidget> widgets)
    {
        _widgets = widgets;
        _scale = ScreenScale();
        var width = (_widgetRect?.SizeDelta.X ?? 0f) * _scale;
        _stepX = width + (_paddingX * _scale);
        _maxScrollX = X(_finishingTransform);
        _minScrollX = X(_startingTransform);
    }

    /// <summary>Stands the cards of <paramref name="cars"/> one pitch apart from the starting mark, in that order.</summary>
    public void UpdateCards(IReadOnlyList<CarData> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        KillMove();
        _transforms.Clear();
        _positions.Clear();
        var start = X(_startingTransform);
        foreach (var car in cars)
        {
            if (_widgets != null && _widgets.TryGetValue(car, out var widget) && widget.GetComponent<RectTransform>() is { } rect)
            {
                SetX(rect, start + (_stepX * _transforms.Count));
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

        KillMove();
        RecordPositions();
    }

    /// <summary>
    /// Each drag event moves the row from where it stood when the drag began; the limits are checked against those
    /// positions, so no sequence of events carries a card past its mark.
    /// </summary>
    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_isDraggable || _positions.Count != _transforms.Count || _positions.Count == 0)
        {
            return;
        }

        var d = eventData.Delta.X * (GameSettings.Instance?.TournamentScrollSpeed ?? 1f);
        var (move, eased) = StepFor(d, _positions[0], _positions[^1]);
        StartMove(move, eased);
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

    protected override void OnDisable() => KillMove();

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

        foreach (var card in _transforms)
        {
            if (!selected.IsUnder(card.SceneObject))
            {
                continue;
            }

            var x = X(card);
            var d = x < _minScrollX ? _minScrollX - x : x > _maxScrollX ? _maxScrollX - x : 0f;
            if (MathF.Abs(d) > 0.5f)
            {
                RecordPositions();
                StartMove(d, eased: true);
            }

            return;
        }
    }

    private void StartMove(float m, bool eased)
    {
        KillMove();
        var settings = GameSettings.Instance;
        var duration = _stepX > 0f ? MathF.Abs(m) * (settings?.ScrollTime ?? 0.5f) / (2f * _stepX) : 0f;
        var curve = eased ? settings?.ScrollEase : null;
        var tween = new ValueTween(duration, t => MoveRow(m * (curve?.Evaluate(t) ?? t)));
        if (curve != null)
        {
            tween.SetEase(Ease.Linear);
        }

        _deltaTween = UiTweens.Start(this, tween);
    }

    private void MoveRow(float offset)
    {
        for (var i = 0; i < _transforms.Count && i < _positions.Count; i++)
        {
            SetX(_transforms[i], _positions[i] + offset);
        }
    }

    private void RecordPositions()
    {
        _positions.Clear();
        foreach (var card in _transforms)
        {
            _positions.Add(X(card));
        }
    }

    private void KillMove()
    {
        _deltaTween?.Kill();
        _deltaTween = null;
    }

    // Screen pixels per canvas unit: screen width over the reference width of the interface's top canvas.
    private float ScreenScale()
    {
        Canvas? top = null;
        for (var o = SceneObject; o != null; o = o.Parent)
        {
            top = o.GetComponent<Canvas>() ?? top;
        }

        var width = SceneObject.Manager.Ui.System?.ScreenSize.X ?? 0f;
        return top != null && top.ReferenceResolution.X > 0f && width > 0f ? width / top.ReferenceResolution.X : 1f;
    }

    private void SetX(RectTransform rect, float pixels) => rect.AnchoredPosition = new Vector2(pixels / _scale, rect.AnchoredPosition.Y);
}
