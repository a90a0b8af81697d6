using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A time-limited offer sold through the platform store.</summary>
public class GameOfferData : DataObject
{
    /// <summary>The store's product id; also the placement id of its rewards in analytics.</summary>
    public string StoreId = string.Empty;

    /// <summary>Localization key.</summary>
    public new string Name = string.Empty;

    /// <summary>Price shown when the store reports none.</summary>
    public float Price;

    public Reward Offer = new();

    /// <summary>Player level from which the offer is available.</summary>
    public int Level;

    public int SortOrder;

    public string Girl = string.Empty;

    [JsonInclude]
    private float _duration = 3000;

    /// <summary>An expired offer activates again at once.</summary>
    public bool AutoRenew;

    public bool DisableAds;

    /// <summary>Also doubles every later soft, hard and experience reward.</summary>
    public bool DoubleMoney;

    public string CarImage = string.Empty;

    /// <summary>How long an activated offer lasts.</summary>
    [JsonIgnore]
    public TimeSpan Duration => Durations.FromSeconds(_duration);
}
