using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>Every downloadable content set is present.</summary>
public sealed class AllContentDownloadedGameEvent : GameEvent
{
}
