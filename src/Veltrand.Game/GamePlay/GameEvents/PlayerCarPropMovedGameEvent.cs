using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A car's inventory moved a prop.</summary>
public sealed class PlayerCarPropMovedGameEvent : GameEvent
{
    public RovakDesc? Car;

    public Inventory.PropChangedInfo Change;
}
