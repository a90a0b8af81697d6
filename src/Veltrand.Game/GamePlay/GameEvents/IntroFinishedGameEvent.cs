using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The intro finished (sent from scene data).</summary>
public sealed class IntroFinishedGameEvent : GameEvent
{
}
