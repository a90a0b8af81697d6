using System.Numerics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>
/// Scrolls a content rectangle inside a viewport (its own rectangle unless given; give it a mask to clip) by dragging
/// and by the wheel, clamped to the content's edges. The content is anchored and pivoted at its top-left; its
/// anchored position is the scroll offset. <see cref="NormalizedPosition"/> runs 0..1 per axis, y 1 at the top;
/// <see cref="OnValueChanged"/> reports it whenever it changes. Sizes are those of the last layout.
/// </summary>
public sealed class ScrollRect : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 _reported = new(-1f);

    [SerializeField]
    public RectTransform? Content { get; set; }

    /// <summary>The visible area; null: this object's rectangle.</summary>
    [SerializeField]
    public RectTransform? Viewport { get; set; }

    [SerializeField]
    public bool Horizontal { get; set; }

    [SerializeField]
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units moved per wheel step.</summary>
    [SerializeField]
    public float ScrollSensitivity { get; set; } = 60f;

    public UiEventOf<Vector2> OnValueChanged { get; } = new();

    /// <summary>The scroll position: x 0 at the left edge, y 1 at the top; an axis whose content fits reads 0 (x) or 1 (y).</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var range = Range();
            var offset = Content?.AnchoredPosition ?? Vector2.Zero;
            return new Vector2(
                range.X > 0f ? Math.Clamp(-offset.X / range.X, 0f, 1f) : 0f,
                range.Y > 0f ? 1f - Math.Clamp(offset.Y / range.Y, 0f, 1f) : 1f);
        }

        set
        {
            if (Content == null)
            {
                return;
            }

            var range = Range();
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(
                Horizontal ? -Math.Clamp(value.X, 0f, 1f) * range.X : p.X,
                Vertical ? (1f - Math.Clamp(value.Y, 0f, 1f)) * range.Y : p.Y);
            Report();
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
    }

    public void OnDrag(PointerEventData eventData) => MoveBy(eventData.Delta / CanvasScale());

    public void OnEndDrag(PointerEventData eventData)
    {
    }

    // The wheel away from the player shows what is above.
    public void OnScroll(PointerEventData eventData) => MoveBy(new Vector2(0f, -eventData.ScrollDelta * ScrollSensitivity));

    /// <summary>Moves the content by <paramref name="delta"/> canvas units (y up), clamped to its edges.</summary>
    public void MoveBy(Vector2 delta)
    {
        if (Content == null)
        {
            return;
        }

        // An axis that does not scroll keeps its place.
        var range = Range();
        var p = Content.AnchoredPosition;
        Content.AnchoredPosition = new Vector2(
            Horizontal ? Math.Clamp(p.X + delta.X, -range.X, 0f) : p.X,
            Vertical ? Math.Clamp(p.Y + delta.Y, 0f, range.Y) : p.Y);
        Report();
    }

    // A content that grew or shrank moves the position too.
    protected override void LateUpdate()
    {
        if (Content != null)
        {
            MoveBy(Vector2.Zero);
        }
    }

    private Vector2 Range()
    {
        var view = Viewport ?? GetComponent<RectTransform>();
        if (Content == null || view == null)
        {
            return Vector2.Zero;
        }

        return new Vector2(MathF.Max(0f, Content.Rect.Width - view.Rect.Width), MathF.Max(0f, Content.Rect.Height - view.Rect.Height));
    }

    private float CanvasScale() => SceneObject.GetComponentInParent<Canvas>() is { ScaleFactor: > 0f } canvas ? canvas.ScaleFactor : 1f;

    private void Report()
    {
        var now = NormalizedPosition;
        if (now != _reported)
        {
            _reported = now;
            OnValueChanged.Invoke(now);
        }
    }
}
