using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player changed a setting on the settings screen.</summary>
public sealed class GameSettingsChangedEvent : GameEvent
{
    public string SettingName = string.Empty;

    public string SettingValue = string.Empty;
}
