using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The set of store lots changed.</summary>
public sealed class StoreLotSetChangedEvent : GameEvent
{
}
