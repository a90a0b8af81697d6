using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player's current car changed (or was chosen again).</summary>
public sealed class PlayerCurrentCarChangedGameEvent : GameEvent
{
    public RovakDesc? CurrentCar;
}
