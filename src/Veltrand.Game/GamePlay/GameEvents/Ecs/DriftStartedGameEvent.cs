using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A car started drifting (sent from the fixed step, so it writes no send log line).</summary>
public sealed class DriftStartedGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>The car is the player's.</summary>
    public bool IsPlayer;

    /// <summary>The drifting car's record; a live object of the meta-game.</summary>
    public RovakDesc? Car;
}
