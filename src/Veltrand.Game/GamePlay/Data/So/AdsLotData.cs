using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A reward for watching an advert, available again after a cool-down.</summary>
public class AdsLotData : DataObject
{
    public Reward Reward = new();

    public int SortOrder;

    public string Image = string.Empty;

    [JsonInclude]
    private float _coolDown = 14400;

    [JsonIgnore]
    public TimeSpan CoolDown => Durations.FromSeconds(_coolDown);
}
