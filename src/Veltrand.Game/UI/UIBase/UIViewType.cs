namespace Veltrand.UI.UIBase;

/// <summary>The kinds of view.</summary>
public enum UIViewType
{
    Popup = 0,
    Screen = 1,
    Panel = 2,
    HUD = 3,
    Item = 4,
}
