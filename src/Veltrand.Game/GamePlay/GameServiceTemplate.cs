namespace Veltrand.GamePlay;

/// <summary>The object templates of <see cref="GameServicesInstaller"/> that a service is taken from.</summary>
public enum GameServiceTemplate
{
    None = 0,
    UIViewManager = 1,
    BackButtonController = 2,
    NotificationManager = 3,
    BlackoutOverlay = 4,
}
