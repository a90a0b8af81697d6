using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The race's track finished loading.</summary>
public sealed class RaceMapsLoadingFinishedGameEvent : GameEvent
{
}
