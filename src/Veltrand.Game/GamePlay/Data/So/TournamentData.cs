using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A series of race events against a pool of named opponents, for points.</summary>
public class TournamentData : DataObject
{
    /// <summary>Localization key.</summary>
    public new string Name = string.Empty;

    public string Image = string.Empty;

    public int SortingOrder;

    public int NeededLevel;

    /// <summary>Car score needed to start.</summary>
    public int NeededScore;

    public DataId<CarCategoryData> Category;

    /// <summary>The one model admitted, when set.</summary>
    public DataId<CarData> Model;

    /// <summary>The stages, in order; at least one.</summary>
    public List<DataId<FastRaceData>> FastRaces = [];

    public PlacePointsTable PointsPerRace = new();

    /// <summary>Final rewards by standing.</summary>
    public RewardTable Rewards = new();

    /// <summary>Opponents drawn for one run.</summary>
    public int PoolSize = 5;

    /// <summary>At least <see cref="PoolSize"/>.</summary>
    public List<DataId<RacerPersonData>> Racers = [];

    public CurrencyAmount Price;

    public DataId<TournamentData> WinAnotherTournament;

    [JsonInclude]
    private float _coolDown = 3600;

    public DesignerCondition AvailabilityCondition = new();

    /// <summary>Time before the tournament can be raced again.</summary>
    [JsonIgnore]
    public TimeSpan CoolDown => Durations.FromSeconds(_coolDown);
}
