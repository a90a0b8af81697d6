using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A unit was installed on a car.</summary>
public sealed class CarUnitInstalledGameEvent : GameEvent
{
    public RovakDesc? Car;

    public CarUnitData? Unit;
}
