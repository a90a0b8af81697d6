using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI.Events;

namespace Veltrand.Engine.UI.Controls;

/// <summary>Behind an open option list: a click beside the list closes it.</summary>
internal sealed class DropdownShield : Component, IPointerClickHandler
{
    public Dropdown? Owner { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Owner?.Hide();
}
