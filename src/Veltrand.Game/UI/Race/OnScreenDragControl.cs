using System.Numerics;
using Veltrand.Engine.Input;
using Veltrand.Engine.UI;
using Veltrand.Engine.UI.Events;

namespace Veltrand.UI.Race;

/// <summary>
/// An on-screen control the interface toolkit hands its pointer presses, drags and releases, and that reads a drag
/// across a strip of its own as a horizontal offset (the steering wheels).
/// </summary>
public abstract class OnScreenDragControl : OnScreenControl, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    protected OnScreenDragControl() => TracksPointer = false;

    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnPointerDown(eventData.Position);
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        OnDrag(eventData.Position);
    }

    public void OnPointerUp(PointerEventData eventData) => OnPointerUp();

    /// <summary>
    /// The pointer's horizontal offset from the middle of <paramref name="strip"/>, clamped to its half width
    /// (<paramref name="half"/>, in the strip's units); false, with nothing to write, when the point does not map
    /// onto the strip or it has no width.
    /// </summary>
    protected static bool TryHorizontalOffset(RectTransform? strip, Vector2 screenPosition, out float offset, out float half)
    {
        offset = 0f;
        half = 0f;
        if (strip == null || !strip.ScreenPointToLocal(screenPosition, out var local))
        {
            return false;
        }

        half = strip.Rect.Width / 2f;
        if (half <= 0f)
        {
            return false;
        }

        offset = Math.Clamp(local.X - strip.Rect.Center.X, -half, half);
        return true;
    }
}
