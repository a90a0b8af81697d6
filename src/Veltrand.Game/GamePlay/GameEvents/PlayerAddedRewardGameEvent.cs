using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Rewards were granted to the player.</summary>
public sealed class PlayerAddedRewardGameEvent : GameEvent
{
    /// <summary>Emptied when the event goes back to its pool.</summary>
    public List<Reward> Rewards = [];

    public override void OnRelease() => Rewards.Clear();
}
