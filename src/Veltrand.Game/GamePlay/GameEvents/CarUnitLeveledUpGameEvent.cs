/*
 * Bundles the car and unit with a price and its currency; references start null, the price zero.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A car's unit rose a level.</summary>
public sealed class CarUnitLeveledUpGameEvent : GameEvent
{
    public RovakDesc? Car;

    public CarUnitData? Unit;

    public CurrencyData? Currency;

    public int Price;
}
