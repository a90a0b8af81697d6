namespace Veltrand.UI.UIBase;

/// <summary>A view whose Back pauses the game (the race screen).</summary>
public interface IPausableView : IBackButtonHandler
{
    void OnPauseButtonClicked();
}
