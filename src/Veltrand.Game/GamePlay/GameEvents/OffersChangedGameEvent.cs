using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The set of offers changed.</summary>
public sealed class OffersChangedGameEvent : GameEvent
{
}
