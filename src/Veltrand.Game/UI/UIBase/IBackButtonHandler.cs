namespace Veltrand.UI.UIBase;

/// <summary>The Back operation of a view (routed by <see cref="BackButtonController"/>).</summary>
public interface IBackButtonHandler
{
    void OnBackButtonClicked();
}
