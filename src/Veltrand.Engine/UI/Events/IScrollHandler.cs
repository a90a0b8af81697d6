namespace Veltrand.Engine.UI.Events;

/// <summary>The wheel turned over the object (bubbles).</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
