using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A stored client setting changed.</summary>
public sealed class ClientSettingsChangedGameEvent : GameEvent
{
}
