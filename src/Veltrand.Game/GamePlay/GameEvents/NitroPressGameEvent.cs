using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The nitro button was pressed (for scene data).</summary>
public sealed class NitroPressGameEvent : GameEvent
{
}
