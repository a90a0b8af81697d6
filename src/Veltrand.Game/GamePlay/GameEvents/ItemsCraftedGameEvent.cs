using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.GameEvents;

/// <summary>A recipe ran on a car.</summary>
public sealed class ItemsCraftedGameEvent : GameEvent
{
    public ItemCraftData? Craft;

    public RovakDesc? Car;

    /// <summary>What a unit recipe was paid in; none otherwise.</summary>
    public CurrencyData? Currency;

    /// <summary>The amount of <see cref="Currency"/> paid; 0 when none.</summary>
    public int Price;
}
