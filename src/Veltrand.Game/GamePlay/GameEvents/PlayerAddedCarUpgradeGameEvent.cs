using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A timed upgrade was started on a car.</summary>
public sealed class PlayerAddedCarUpgradeGameEvent : GameEvent
{
    public RovakDesc? Car;

    public RovakDesc.UpgradeAddedInfo Upgrade;
}
