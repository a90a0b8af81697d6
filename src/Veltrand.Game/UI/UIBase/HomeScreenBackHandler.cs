using Veltrand.Engine.Scenes;

namespace Veltrand.UI.UIBase;

/// <summary>Takes Back on the home screen and does nothing, so no lower view reacts.</summary>
public sealed class HomeScreenBackHandler : Component, IBackButtonHandler
{
    public void OnBackButtonClicked()
    {
    }
}
