using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player finished and the result is paid: the tournament books it, the race screens show it.</summary>
public sealed class RaceFinishedGameEvent : GameEvent
{
    public RaceResult? Result;
}
