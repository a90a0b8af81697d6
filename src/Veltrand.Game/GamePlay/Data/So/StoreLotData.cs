using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A lot of the car store, bought with in-game currency; usually gives a car.</summary>
public class StoreLotData : DataObject
{
    /// <summary>Player level from which the lot is offered.</summary>
    public int NeededLevel;

    public CurrencyAmount Price;

    /// <summary>Items of the player that the purchase uses up besides the price.</summary>
    public PropCount[] Items = [];

    public int SortOrder;

    public Reward Reward = new();

    // The older form of the lot's car; carried into the reward once loaded.
    [JsonInclude]
    private CarInstanceTemplate? _carTemplate;

    [JsonIgnore]
    public CarInstanceTemplate? LegacyCarTemplate
    {
        get => _carTemplate;
        set => _carTemplate = value;
    }

    /// <summary>
    /// Carries the older form over: a car named in <c>_carTemplate</c> becomes the reward's only car
    /// template when the reward lists none, and the older field is cleared.
    /// </summary>
    public void MigrateCarTemplate()
    {
        if (_carTemplate is { Car.IsNull: false } && (Reward.CarTemplates == null || Reward.CarTemplates.Length == 0))
        {
            Reward.CarTemplates = [_carTemplate];
            _carTemplate = null;
        }
    }

    protected override void OnLoaded() => MigrateCarTemplate();

    public sealed class PropCount
    {
        public DataId<PropData> Prop;

        public int Count;
    }
}
