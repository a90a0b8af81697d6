using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.UI.Bank;

/// <summary>
/// What the two reward tiles of an offer show, in the popup and on the bank lot alike: a double-money offer puts its
/// picture first and its first reward entry second; any other offer shows its first two reward entries.
/// </summary>
public static class OfferTiles
{
    /// <summary>Tile <paramref name="index"/> (0 or 1): the double-money picture, a reward entry, or nothing (the tile hides).</summary>
    public static (bool DoubleMoneyPicture, Reward.PropsCount? Entry) Of(GameOfferData offer, int index)
    {
        ArgumentNullException.ThrowIfNull(offer);
        var props = offer.Offer.Props;
        if (offer.DoubleMoney)
        {
            return index == 0 ? (true, null) : (false, props.Length > 0 ? props[0] : null);
        }

        return (false, index < props.Length ? props[index] : null);
    }

    /// <summary>
    /// Fills tile <paramref name="index"/> through the tile's own operations: the double-money picture, a currency of
    /// the currency placement as an amount, any other prop as a prop tile. False: the tile has nothing to show.
    /// </summary>
    public static bool Fill(GameOfferData offer, int index, Action<string> picture, Action<CurrencyData, int> currency, Action<PropData, int> prop)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentNullException.ThrowIfNull(currency);
        ArgumentNullException.ThrowIfNull(prop);
        var (doubleMoney, entry) = Of(offer, index);
        if (doubleMoney)
        {
            picture(OfferSettings.Instance?.DoubleMoneyImage ?? string.Empty);
            return true;
        }

        if (entry?.Prop.Asset is not { } asset)
        {
            return false;
        }

        if (AsCurrency(asset) is { } money)
        {
            currency(money, entry.Count);
        }
        else
        {
            prop(asset, entry.Count);
        }

        return true;
    }

    /// <summary>A prop of the currency placement that is a currency shows as an amount; anything else as a prop tile.</summary>
    public static CurrencyData? AsCurrency(PropData? prop) =>
        prop is CurrencyData currency && PropSettings.Instance is { } settings && currency.DefaultPlacement == settings.CurrencyPlacement.Asset ? currency : null;

    /// <summary>The first reward entry of an offer is a car card (the booster badge).</summary>
    public static bool StartsWithCard(GameOfferData offer) =>
        offer.Offer.Props.Length > 0 && offer.Offer.Props[0].Prop.Asset is CarCardData;

    /// <summary>Remaining time of an offer entry: its activation time plus the offer's duration, minus now.</summary>
    public static TimeSpan Remaining(OfferInfo entry, GameOfferData offer, Core.Services.MetaTime now) => entry.ActivationTime + offer.Duration - now;
}
