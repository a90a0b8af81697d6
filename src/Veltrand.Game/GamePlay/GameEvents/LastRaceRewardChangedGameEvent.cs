using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The reward of the last race changed.</summary>
public sealed class LastRaceRewardChangedGameEvent : GameEvent
{
}
