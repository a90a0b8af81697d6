using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player sped up a timed upgrade (for scene data).</summary>
public sealed class PlayerSpeedUpCarUpgradeEvent : GameEvent
{
}
