using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The race was resumed from its settings view.</summary>
public sealed class RaceResumedGameEvent : GameEvent
{
}
