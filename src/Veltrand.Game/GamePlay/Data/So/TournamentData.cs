using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A series of race events against a pool of named opponents, for points.</summary>
public class TournamentData : DataObject, IDesignDataRules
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

    public IEnumerable<string> CheckRules()
    {
        if (FastRaces.Count == 0)
        {
            yield return "a tournament needs at least one stage";
        }

        if (Racers.Count < PoolSize)
        {
            yield return $"{Racers.Count} racers for a pool of {PoolSize}";
        }

        if (PointsPerRace.Places is not { Count: > 0 } places || places.Any(p => p.Points <= 0))
        {
            yield return "points need at least one row, each above 0";
        }
    }

    /// <summary>Time before the tournament can be raced again.</summary>
    [JsonIgnore]
    public TimeSpan CoolDown => Durations.FromSeconds(_coolDown);
}
