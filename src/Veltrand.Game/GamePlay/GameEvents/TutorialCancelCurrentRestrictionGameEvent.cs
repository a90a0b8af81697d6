using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The current tutorial step's restriction ends.</summary>
public sealed class TutorialCancelCurrentRestrictionGameEvent : GameEvent
{
}
