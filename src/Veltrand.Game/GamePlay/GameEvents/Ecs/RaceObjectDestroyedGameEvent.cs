using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A car was destroyed.</summary>
public sealed class RaceObjectDestroyedGameEvent : GameEvent
{
    /// <summary>Token of the destroyed car.</summary>
    public object? ObjectToken;
}
