using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A part was installed into a car's unit.</summary>
public sealed class CarUnitPartInstalledGameEvent : GameEvent
{
    public RovakDesc? Car;

    public CarUnitData? Unit;

    public CarUnitPartData? Part;

    public CurrencyData? Currency;

    public int Price;
}
