using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.Race;

/// <summary>
/// The race screen's steering zone: the first finger held near the left or right edge holds that side (the next
/// finger takes over when it lifts), and a quick stroke of any finger swipes once. Its events are wired in the
/// race screen's template to value senders. Fingers are the interface's pointers that went down on the zone (the
/// mouse is the first), in screen pixels with y up. While no finger is tracked it stops holding every frame.
/// Main thread only; a frame allocates nothing.
/// </summary>
public sealed partial class RaceScreenTouchZone : Component, IPointerDownHandler
{
    private readonly List<(int Pointer, Vector2 Start)> _touches = [];
    private readonly HashSet<int> _swipeHandledTouches = [];

    /// <summary>Width of each edge zone as a fraction of the screen's width (0 to 0.5).</summary>
    [SerializeField]
    private float holdZoneRatio = 0.5f;

    /// <summary>Swipe length as a fraction of the smaller screen side (0 to 1).</summary>
    [SerializeField]
    private float thresholdScreenRatio = 0.1f;

    [SerializeField]
    private SwipeDirection allowedSwipeDirections = SwipeDirection.Up | SwipeDirection.Down;

    [SerializeField]
    public SceneEvent OnHoldLeftSide = new();

    [SerializeField]
    public SceneEvent OnHoldRightSide = new();

    [SerializeField]
    public SceneEvent OnStopHolding = new();

    [SerializeField]
    public SceneEvent<SwipeDirection> OnSwipe = new();

    [SerializeField]
    public SceneEvent<float> OnSwipeUp = new();

    [SerializeField]
    public SceneEvent<float> OnSwipeDown = new();

    [SerializeField]
    public SceneEvent<float> OnSwipeRight = new();

    [SerializeField]
    public SceneEvent<float> OnSwipeLeft = new();

    public bool IsLeftSideHolding { get; private set; }

    public bool IsRightSideHolding { get; private set; }

    /// <summary>Fingers tracked now.</summary>
    public int TouchCount => _touches.Count;

    public bool ShowOnSwipeUpCondition => (allowedSwipeDirections & SwipeDirection.Up) != 0;

    public bool ShowOnSwipeDownCondition => (allowedSwipeDirections & SwipeDirection.Down) != 0;

    public bool ShowOnSwipeLeftCondition => (allowedSwipeDirections & SwipeDirection.Left) != 0;

    public bool ShowOnSwipeRightCondition => (allowedSwipeDirections & SwipeDirection.Right) != 0;

    /// <summary>For tests and tools: the zone's ratios and allowed directions.</summary>
    public void Configure(float holdRatio, float thresholdRatio, SwipeDirection allowed)
    {
        holdZoneRatio = holdRatio;
        thresholdScreenRatio = thresholdRatio;
        allowedSwipeDirections = allowed;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        foreach (var (pointer, _) in _touches)
        {
            if (pointer == eventData.PointerId)
            {
                return;
            }
        }

        _touches.Add((eventData.PointerId, eventData.Position));
        if (_touches.Count == 1)
        {
            HoldTest(eventData.Position);
        }
    }

    /// <summary>Forgets every finger and stops holding (the screen blacks out).</summary>
    public void ForceStopInput()
    {
        _touches.Clear();
        _swipeHandledTouches.Clear();
        InvokeStopHolding();
    }

    public void InvokeHoldLeftSide()
    {
        IsLeftSideHolding = true;
        OnHoldLeftSide.Invoke();
    }

    public void InvokeHoldRightSide()
    {
        IsRightSideHolding = true;
        OnHoldRightSide.Invoke();
    }

    public void InvokeStopHolding()
    {
        OnStopHolding.Invoke();
        IsLeftSideHolding = false;
        IsRightSideHolding = false;
    }

    /// <summary>The direction of a stroke: horizontal only when it is wider than tall, so an equal diagonal is vertical.</summary>
    public static SwipeDirection GetSwipeDirection(Vector2 delta) =>
        MathF.Abs(delta.X) > MathF.Abs(delta.Y)
            ? delta.X > 0 ? SwipeDirection.Right : SwipeDirection.Left
            : delta.Y > 0 ? SwipeDirection.Up : SwipeDirection.Down;

    /// <summary>The stroke without the components whose direction is not allowed.</summary>
    public Vector2 RestrictWithAllowedDirections(Vector2 delta)
    {
        var up = (allowedSwipeDirections & SwipeDirection.Up) != 0;
        var down = (allowedSwipeDirections & SwipeDirection.Down) != 0;
        var left = (allowedSwipeDirections & SwipeDirection.Left) != 0;
        var right = (allowedSwipeDirections & SwipeDirection.Right) != 0;
        var y = (delta.Y > 0 && up) || (delta.Y < 0 && down) ? delta.Y : 0f;
        var x = (delta.X > 0 && right) || (delta.X < 0 && left) ? delta.X : 0f;
        return new Vector2(x, y);
    }

    protected override void Update()
    {
        var events = SceneObject.Manager.Ui.Events;
        SwipeStep(events);
        ReleaseStep(events);
    }

    protected override void OnDisable()
    {
        _touches.Clear();
        _swipeHandledTouches.Clear();
        IsLeftSideHolding = false;
        IsRightSideHolding = false;
    }

    private Vector2 ScreenSize => SceneObject.Manager.Ui.System?.ScreenSize ?? new Vector2(1280, 720);

    private void HoldTest(Vector2 position)
    {
        var width = ScreenSize.X;
        if (position.X <= holdZoneRatio * width)
        {
            InvokeHoldLeftSide();
        }
        else if (position.X >= (1f - holdZoneRatio) * width)
        {
            InvokeHoldRightSide();
        }
        else
        {
            InvokeStopHolding();
        }
    }

    private void SwipeStep(Engine.UI.EventSystem? events)
    {
        var size = ScreenSize;
        var threshold = thresholdScreenRatio * MathF.Min(size.X, size.Y);
        foreach (var (pointer, start) in _touches)
        {
            if (_swipeHandledTouches.Contains(pointer) || events?.GetPointer(pointer) is not { IsPressed: true } data)
            {
                continue;
            }

            var delta = RestrictWithAllowedDirections(data.Position - start);
            if (delta != Vector2.Zero && delta.Length() >= threshold)
            {
                _swipeHandledTouches.Add(pointer);
                InvokeSwipe(GetSwipeDirection(delta));
            }
        }
    }

    private void ReleaseStep(Engine.UI.EventSystem? events)
    {
        for (var i = 0; i < _touches.Count;)
        {
            var pointer = _touches[i].Pointer;
            if (events?.GetPointer(pointer) is { IsPressed: true })
            {
                i++;
                continue;
            }

            _swipeHandledTouches.Remove(pointer);
            if (i == 0 && _touches.Count >= 2 && events?.GetPointer(_touches[1].Pointer) is { } next)
            {
                // The hold passes to the next finger.
                HoldTest(next.Position);
            }

            _touches.RemoveAt(i);
        }

        if (_touches.Count == 0)
        {
            InvokeStopHolding();
        }
    }

    /// <summary>Fires a swipe: <see cref="OnSwipe"/>, then the direction's own event with 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not exactly one of the four directions.</exception>
    public void InvokeSwipe(SwipeDirection direction)
    {
        var perDirection = direction switch
        {
            SwipeDirection.Up => OnSwipeUp,
            SwipeDirection.Down => OnSwipeDown,
            SwipeDirection.Left => OnSwipeLeft,
            SwipeDirection.Right => OnSwipeRight,
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "a swipe goes up, down, left or right"),
        };
        OnSwipe.Invoke(direction);
        perDirection.Invoke(1f);
    }
}
