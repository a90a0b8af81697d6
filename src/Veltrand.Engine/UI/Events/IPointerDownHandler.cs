namespace Veltrand.Engine.UI.Events;

/// <summary>A press began over the object (bubbles to the first handler above the hit).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
