namespace Veltrand.Engine.UI.Events;

/// <summary>The pointer came over the object or one below it.</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
