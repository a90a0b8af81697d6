/*
 * Carries a name as text that starts empty, not null.
 */
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player's name changed.</summary>
public sealed class PlayerNameChangedGameEvent : GameEvent
{
    public string Name = string.Empty;
}
