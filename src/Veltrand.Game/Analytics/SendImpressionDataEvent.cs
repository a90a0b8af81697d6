using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Analytics;

/// <summary>An advert network's impression data; nothing sends it here, and nothing is reported for it.</summary>
public sealed class SendImpressionDataEvent : GameEvent
{
}
