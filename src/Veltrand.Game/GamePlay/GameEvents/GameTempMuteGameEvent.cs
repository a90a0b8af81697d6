using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Mutes or unmutes the game's sound for a while (sent from scene data).</summary>
public sealed class GameTempMuteGameEvent : GameEvent
{
    public bool Mute;
}
