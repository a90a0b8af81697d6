using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The advert layer reported its adverts preloaded.</summary>
public sealed class AdPreloadEvent : GameEvent
{
}
