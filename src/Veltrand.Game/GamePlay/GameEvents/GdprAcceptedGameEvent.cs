using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player's consent was stored.</summary>
public sealed class GdprAcceptedGameEvent : GameEvent
{
}
