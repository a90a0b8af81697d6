using Veltrand.Core.Data;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay;

/// <summary>The stored form of a <see cref="Reward"/>: props and car templates by data id, so it survives a restart.</summary>
public sealed class RewardSerial
{
    public PropsCount[] Props = [];

    public CarInstanceTemplate[]? CarTemplates;

    public static RewardSerial FromReward(Reward reward) => From(reward, 1);

    /// <summary>The same with every count doubled, to show a doubled bank lot.</summary>
    public static RewardSerial FromRewardBankLotDouble(Reward reward) => From(reward, 2);

    /// <summary>
    /// The design-data form. A prop whose asset is not loaded (content not downloaded yet) keeps its id, so
    /// the line still resolves once the asset arrives instead of turning into an empty one.
    /// </summary>
    public Reward ToReward()
    {
        var props = new Reward.PropsCount[Props?.Length ?? 0];
        for (var i = 0; i < props.Length; i++)
        {
            var line = Props![i];
            props[i] = new Reward.PropsCount { Prop = line.Prop, Count = line.Count, CountType = line.CountType };
        }

        return new Reward { Props = props, CarTemplates = CarTemplates };
    }

    private static RewardSerial From(Reward reward, int factor)
    {
        ArgumentNullException.ThrowIfNull(reward);
        var props = new PropsCount[reward.Props?.Length ?? 0];
        for (var i = 0; i < props.Length; i++)
        {
            var line = reward.Props![i];
            props[i] = new PropsCount { Prop = line.Prop, Count = line.Count * factor, CountType = line.CountType };
        }

        return new RewardSerial { Props = props, CarTemplates = reward.CarTemplates };
    }

    public sealed class PropsCount
    {
        public DataId<PropData> Prop;

        public int Count;

        public Reward.PropsCount.CountTypeId CountType;
    }
}
