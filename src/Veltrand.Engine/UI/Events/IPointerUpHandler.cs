namespace Veltrand.Engine.UI.Events;

/// <summary>The press that went down on this handler ended, wherever the pointer is.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
