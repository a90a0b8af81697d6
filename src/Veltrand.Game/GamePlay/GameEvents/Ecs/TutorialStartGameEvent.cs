using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A tutorial track asks for its tutorial to start.</summary>
public sealed class TutorialStartGameEvent : GameEvent
{
    /// <summary>The tutorial data asset's id, 32 hexadecimal digits, kept whole.</summary>
    public string TutorialId = string.Empty;
}
