namespace Veltrand.Engine.UI.Events;

/// <summary>A press went down and up over this handler without a drag.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
