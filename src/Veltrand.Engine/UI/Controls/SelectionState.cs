namespace Veltrand.Engine.UI.Controls;

/// <summary>The five looks of a control.</summary>
public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Selected,
    Disabled,
}
