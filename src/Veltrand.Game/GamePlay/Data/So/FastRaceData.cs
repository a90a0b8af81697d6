using Veltrand.Core.l10n;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>
/// A race event: one of several races for a fuel cost, paying by finishing place; a quick race on its own
/// or a stage of a tournament.
/// </summary>
public class FastRaceData : DataObject, IDesignDataRules
{
    [LocalizedText]
    public string Title = string.Empty;

    /// <summary>Lowest player level the event is offered to; greater than 0.</summary>
    public int MinLevel;

    /// <summary>Highest player level the event is offered to; greater than 0.</summary>
    public int MaxLevel;

    /// <summary>Fuel that entering costs.</summary>
    public int Fuel;

    public RewardTable Rewards = new();

    /// <summary>At least one.</summary>
    public RaceInfo[] Races = [];

    /// <summary>Opponents when the event runs as a quick race.</summary>
    public List<DataId<RacerPersonData>> Racers = [];

    public string Image = string.Empty;

    public DesignerCondition EnableCondition = new();

    public bool Retryable;

    public IEnumerable<string> CheckRules()
    {
        if (MinLevel < 1 || MaxLevel < 1 || MinLevel > MaxLevel)
        {
            yield return $"levels {MinLevel} to {MaxLevel}: both must be above 0 and in order";
        }

        if (Races.Length == 0 || Races.Any(r => r.Race.IsNull))
        {
            yield return "an event needs at least one race and no empty entry";
        }
    }

    public struct RaceInfo
    {
        public DataId<RaceData> Race;
    }
}
