using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.Services;

namespace Veltrand.UI.Garage;

/// <summary>
/// The car cards a lot or a car level asks for: the first item whose prop is a <see cref="CarCardData"/>, with how
/// many are needed and how many the player holds. Shared by the garage's cards, the summary and the purchase popup.
/// </summary>
public readonly record struct CarCardItem(CarCardData? Card, int Held, int Required)
{
    /// <summary>No card asked for: 0 of 0.</summary>
    public static CarCardItem None => default;

    /// <summary>The held count clamped to the required one, as the count texts show it.</summary>
    public int Shown => Math.Min(Held, Required);

    /// <summary>At least one held and at least as many as needed.</summary>
    public bool Enough => Held > 0 && Held >= Required;

    /// <summary>"{0}/{1}" of <see cref="Shown"/> and <see cref="Required"/>.</summary>
    public string CountText => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Shown}/{Required}");

    /// <summary>The lot's car-card item, held in the card's default placement.</summary>
    public static CarCardItem OfLot(StoreLotData lot, MetaPlayer player)
    {
        ArgumentNullException.ThrowIfNull(lot);
        ArgumentNullException.ThrowIfNull(player);
        foreach (var item in lot.Items)
        {
            if (item.Prop.Asset is CarCardData card)
            {
                return new CarCardItem(card, player.Inventory.GetPropsCount(card, card.DefaultPlacement), item.Count);
            }
        }

        return None;
    }

    /// <summary>The car-card item of the unit's next level-up, held in the player's bag; none for no unit.</summary>
    public static CarCardItem OfLevelUp(CarUnitData? unit, MetaPlayer player)
    {
        ArgumentNullException.ThrowIfNull(player);
        if (unit == null || unit.Levels.Length == 0)
        {
            return None;
        }

        foreach (var item in unit.GetPlayerPropsToLevelUp())
        {
            if (item.Prop.Asset is CarCardData card)
            {
                return new CarCardItem(card, player.Inventory.GetPropsCount(card, PropSettings.Instance?.PlayerBag.Asset), item.Count);
            }
        }

        return None;
    }

    /// <summary>The car's unit of the special (car-level) kind, or none.</summary>
    public static CarUnitData? CarLevelUnit(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return PropSettings.Instance?.SpecialUnitKind.Asset is { } kind ? car.GetUnit(kind) : null;
    }
}
