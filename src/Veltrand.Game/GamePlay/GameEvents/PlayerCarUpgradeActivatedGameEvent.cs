using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A car's timed upgrade became active.</summary>
public sealed class PlayerCarUpgradeActivatedGameEvent : GameEvent
{
    public RovakDesc? Car;

    public RovakDesc.UpgradeAddedInfo Upgrade;
}
