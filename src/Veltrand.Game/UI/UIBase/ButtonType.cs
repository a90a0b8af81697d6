namespace Veltrand.UI.UIBase;

/// <summary>Which button of a <see cref="ButtonSelector"/> shows.</summary>
public enum ButtonType
{
    None = 0,
    Select = 1,
    Buy = 2,
}
