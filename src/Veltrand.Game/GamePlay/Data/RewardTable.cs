using System.Text.Json.Serialization;
using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Data;

/// <summary>What each finishing place pays: row 1 for first place, row 2 for second, and so on.</summary>
public sealed class RewardTable
{
    [JsonInclude]
    private List<RewardByPlace> _places = [];

    public RewardTable()
    {
    }

    public RewardTable(IEnumerable<RewardByPlace> places) => _places = [.. places];

    public IReadOnlyList<RewardByPlace> GetPlaces() => _places;

    /// <summary>The row of a finishing place counted from 1; null beyond the last row (or below 1).</summary>
    public RewardByPlace? GetRewardsByPlace(int place) =>
        place >= 1 && place <= _places.Count ? _places[place - 1] : null;

    public sealed class RewardByPlace
    {
        [JsonInclude]
        private Reward _reward = new();

        /// <summary>Random rewards at the end of the race; none for no box.</summary>
        public DataId<LootBoxData> LootBox;

        public RewardByPlace()
        {
        }

        public RewardByPlace(Reward reward, LootBoxData? lootBox = null)
        {
            _reward = reward;
            LootBox = lootBox;
        }

        /// <summary>The guaranteed reward of the place.</summary>
        [JsonIgnore]
        public Reward Reward => _reward;
    }
}
