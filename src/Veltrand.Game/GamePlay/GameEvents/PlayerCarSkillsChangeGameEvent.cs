using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A car's skills were recomputed.</summary>
public sealed class PlayerCarSkillsChangeGameEvent : GameEvent
{
    public RovakDesc? Car;
}
