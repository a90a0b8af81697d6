using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Sent once per run, after the profile's start: what opened the game.</summary>
public sealed class GameStartedGameEvent : GameEvent
{
    /// <summary>The title of the notification that opened the game, or "App".</summary>
    public string PushId = string.Empty;

    public INotificationManager.NotificationInfo NotificationInfo;

    public bool RollingRetention;
}
