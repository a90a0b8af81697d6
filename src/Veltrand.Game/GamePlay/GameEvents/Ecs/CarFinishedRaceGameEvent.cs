using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A car crossed the finish line; listeners of this class also receive the player's <see cref="PlayerFinishedRaceGameEvent"/>.</summary>
public class CarFinishedRaceGameEvent : GameEvent
{
    /// <summary>The finishing car's record; a live object of the meta-game.</summary>
    public RovakDesc? MetaCar;

    public override void OnRelease() => MetaCar = null;
}
