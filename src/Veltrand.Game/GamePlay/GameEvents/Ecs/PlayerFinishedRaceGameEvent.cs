namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>The player's car crossed the finish line.</summary>
public sealed class PlayerFinishedRaceGameEvent : CarFinishedRaceGameEvent
{
}
