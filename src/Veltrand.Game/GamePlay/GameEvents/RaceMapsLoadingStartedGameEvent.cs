using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The race's track began loading.</summary>
public sealed class RaceMapsLoadingStartedGameEvent : GameEvent
{
}
