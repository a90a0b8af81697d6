using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The intro-played flag of the client settings was set.</summary>
public sealed class IntroPlayedGameEvent : GameEvent
{
}
