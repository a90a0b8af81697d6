using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tweens;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>
/// The tournament list's carousel: the cards stand one step apart from the start point, and a drag moves them
/// by whole steps (one to three, by the drag's speed), eased to a stop at the start or finish point. Its maths is
/// in screen pixels: the card width and padding are scaled by screen width over the canvas's reference width. The
/// start and finish points and the cards share one parent. A card selected by keys or pad outside the points brings
/// the row along.
/// </summary>
public sealed class TournamentScroll : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private const int MaxSteps = 3;

    [SerializeField]
    private RectTransform? _startingTransform = null;

    [SerializeField]
    private RectTransform? _finishingTransform = null;

    [SerializeField]
    private float _paddingX = 0f;

    [SerializeField]
    private RectTransform? _widgetRect = null;

    private readonly List<TournamentWidget> _widgets = [];
    private readonly List<TournamentData> _tournaments = [];
    private readonly List<RectTransform> _transforms = [];
    private readonly List<float> _positions = [];
    private RectTransform? _first;
    private RectTransform? _last;
    private float _minX;
    private float _maxX;
    private float _stepX;
    private float _scale = 1f;
    private bool _isDraggable;
    private bool _moved;
    private Tween? _deltaTween;
    private float _currentDelta;
    private SceneObject? _lastSelected;

    public bool IsDraggable => _isDraggable;

    /// <summary>The step between two cards, in screen pixels.</summary>
    public float StepX => _stepX;

    /// <summary>The cards' rectangles in list order.</summary>
    public IReadOnlyList<RectTransform> Cards => _transforms;

    /// <summary>The running move, if any.</summary>
    public Tween? Move => _deltaTween is { IsActive: true } ? _deltaTween : null;

    public void Init(IReadOnlyList<TournamentWidget> widgets)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        _widgets.Clear();
        _widgets.AddRange(widgets);
        _scale = CanvasScale.Across(SceneObject);
        var width = (_widgetRect?.SizeDelta.X ?? 0f) * _scale;
        var padding = _paddingX * _scale;
        _stepX = width + padding;
        _minX = X(_startingTransform) - width;
        _maxX = X(_finishingTransform) + width;
    }

    public void UpdateTournaments(IReadOnlyList<TournamentData> sortedTournaments)
    {
        ArgumentNullException.ThrowIfNull(sortedTournaments);
        KillMove();
        _tournaments.Clear();
        _tournaments.AddRange(sortedTournaments);
        _transforms.Clear();
        var start = X(_startingTransform);
        foreach (var tournament in sortedTournaments)
        {
            var widget = _widgets.Find(w => ReferenceEquals(w.Tournament, tournament));
            if (widget?.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }

            SetX(rect, start + (_transforms.Count * _stepX));
            _transforms.Add(rect);
        }

        _first = _transforms.Count > 0 ? _transforms[0] : null;
        _last = _transforms.Count > 0 ? _transforms[^1] : null;
        _isDraggable = _stepX * (_transforms.Count + 1) > _maxX - _minX;
        if (_isDraggable)
        {
            ApplyVisibility();
        }
    }

    public void OnBeginDrag(PointerEventData eventData) => Restart();

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_isDraggable || _first == null || _last == null)
        {
            return;
        }

        var settings = GameSettings.Instance;
        var d = eventData.Delta.X * (settings?.TournamentScrollSpeed ?? 1f);
        var (move, clamped) = MoveFor(d);
        if (move == 0f)
        {
            // Nothing to move (no pull, or the row stands at its point already): the gesture may still go the other way.
            return;
        }

        if ((move > 0f && _currentDelta < 0f) || (move < 0f && _currentDelta > 0f))
        {
            // A reversal stops the move where it is; the next drag frame moves from there.
            Restart();
            return;
        }

        if (_moved || Move != null)
        {
            return;
        }

        _currentDelta = move;
        StartMove(move, clamped);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    /// <summary>The move of a drag of <paramref name="d"/> pixels: whole steps, or up to the start or finish point.</summary>
    internal (float Move, bool Clamped) MoveFor(float d)
    {
        if (d == 0f || _first == null || _last == null)
        {
            return (0f, false);
        }

        var steps = MathF.Abs(d) < _stepX ? 1 : MathF.Abs(d) < 2f * _stepX ? 2 : MaxSteps;
        if (d > 0f)
        {
            var move = steps * _stepX;
            var first = X(_first);
            var start = X(_startingTransform);
            return first + move > start ? (first < start ? start - first : 0f, true) : (move, false);
        }
        else
        {
            var move = -steps * _stepX;
            var last = X(_last);
            var finish = X(_finishingTransform);
            return last + move < finish ? (last > finish ? finish - last : 0f, true) : (move, false);
        }
    }

    // Keys and pad: a card selected outside the points brings the row along to the nearer point.
    protected override void Update()
    {
        var selected = SceneObject.Manager.Ui.Events?.Selected;
        if (selected == _lastSelected)
        {
            return;
        }

        _lastSelected = selected;
        if (selected == null || !_isDraggable || Move != null)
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
            var start = X(_startingTransform);
            var finish = X(_finishingTransform);
            var d = x < start ? start - x : x > finish ? finish - x : 0f;
            if (MathF.Abs(d) > 0.5f)
            {
                Restart();
                StartMove(d, clamped: true);
            }

            return;
        }
    }

    protected override void OnDisable() => KillMove();

    private void Restart()
    {
        KillMove();
        _positions.Clear();
        foreach (var card in _transforms)
        {
            _positions.Add(X(card));
        }

        _currentDelta = 0f;
        _moved = false;
    }

    private void StartMove(float move, bool clamped)
    {
        _moved = true;
        var settings = GameSettings.Instance;
        var duration = _stepX > 0f ? MathF.Abs(move) * (settings?.ScrollTime ?? 0.5f) / (2f * _stepX) : 0f;
        var curve = clamped ? settings?.ScrollEase : null;
        var tween = new ValueTween(duration, t => Place(move * (curve?.Evaluate(t) ?? t)));
        tween.SetEase(Ease.Linear);
        _deltaTween = UiTweens.Start(this, tween);
    }

    private void Place(float offset)
    {
        if (IsDestroyed)
        {
            return;
        }

        for (var i = 0; i < _transforms.Count && i < _positions.Count; i++)
        {
            SetX(_transforms[i], _positions[i] + offset);
        }

        ApplyVisibility();
    }

    private void ApplyVisibility()
    {
        foreach (var card in _transforms)
        {
            var x = X(card);
            var shown = x >= _minX - _stepX && x <= _maxX + _stepX;
            if (card.SceneObject.ActiveSelf != shown)
            {
                card.SceneObject.SetActive(shown);
            }
        }
    }

    private void KillMove()
    {
        _deltaTween?.Kill();
        _deltaTween = null;
    }

    private float X(RectTransform? rect) => (rect?.AnchoredPosition.X ?? 0f) * _scale;

    private void SetX(RectTransform rect, float pixels) => rect.AnchoredPosition = new Vector2(pixels / _scale, rect.AnchoredPosition.Y);
}
