using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A car joined the player's garage.</summary>
public sealed class PlayerAddedCarGameEvent : GameEvent
{
    public RovakDesc? Car;
}
