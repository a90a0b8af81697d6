using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A car's drift ended (sent from the fixed step, so it writes no send log line).</summary>
public sealed class DriftEndedGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>The car is the player's.</summary>
    public bool IsPlayer;

    /// <summary>The car's record; a live object of the meta-game.</summary>
    public RovakDesc? Car;

    /// <summary>Length of this one drift, whole milliseconds.</summary>
    public TimeSpan Duration;
}
