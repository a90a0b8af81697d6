using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>A timed upgrade bought for a car; active <see cref="ActivationDuration"/> seconds after purchase.</summary>
public class CarUpgradeData : PropData
{
    /// <summary>Seconds from purchase until active.</summary>
    public float ActivationDuration;

    /// <summary>Tags the upgrade fits, matched against a car model's upgrade tags.</summary>
    public DataId<DataObject>[] Tags = [];

    /// <summary>Player level needed.</summary>
    public int NeededLevel;

    public List<DataId<CarUpgradeData>> RequiredUpgrades = [];

    public DataId<TournamentData> TournamentToWin;

    public CurrencyAmount Price;

    [JsonIgnore]
    public override bool ShowMax => false;

    [JsonIgnore]
    public override PropPlacementData? DefaultPlacement => PropSettings.Instance?.PendingCarUpgradesPlacement.Asset;

    public override int? GetMaxValue(IPolyValueContext ctx) => 1;
}
