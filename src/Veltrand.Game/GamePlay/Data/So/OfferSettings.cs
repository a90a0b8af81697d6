using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>Pictures the offer cards show for no-adverts and double-money offers.</summary>
public class OfferSettings : SingletonDataObject<OfferSettings>
{
    public string NoAdsImage = string.Empty;

    public string DoubleMoneyImage = string.Empty;
}
