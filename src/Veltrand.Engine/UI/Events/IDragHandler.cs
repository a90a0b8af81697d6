namespace Veltrand.Engine.UI.Events;

/// <summary>A frame of dragging; also marks the object as draggable.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
