using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>What a car instance is made from: model, skin, bot profile and installed upgrades.</summary>
public sealed class CarInstanceTemplate
{
    public DataId<CarData> Car;

    public DataId<CarSkinData> Skin;

    public DataId<BotProfileData> Bot;

    public List<DataId<CarUpgradeData>> Upgrades = [];
}
