using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Core.GameEvents;

/// <summary>Sent each time a readiness service loses its last token.</summary>
public sealed class ServicesAreReadyGameEvent : GameEvent
{
}
