using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>Speed of a monitored car, every frame.</summary>
public sealed class CurrentSpeedGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>m/s: length of the body's linear velocity.</summary>
    public float Speed;

    public float EngineRpm;
}
