using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>The player's inventory moved a prop; the source fields say where the change came from.</summary>
public sealed class PlayerPropMovedGameEvent : GameEvent
{
    public Inventory.PropChangedInfo Change;

    public string? LastSourcePlacement;

    public string? LastSourcePlacementId;

    public string? LastSourcePlacementNote;
}
