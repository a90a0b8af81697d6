using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.GamePlay.Services;

public sealed partial class StoreService
{
    public bool CanBeBought(CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        return CanPay(upgrade.Price);
    }

    /// <summary>Starts the upgrade on the player's car of that model and pays for it; nothing is paid when it does not start.</summary>
    public void BuyUpgrade(DataId<CarData> carId, CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        if (!CanBeBought(upgrade))
        {
            Log.Warning("Not enough money to buy upgrade " + upgrade.Name);
            return;
        }

        if (!_player.AddUpgrade(carId, upgrade))
        {
            Log.Warning("[carstore] The upgrade did not start, nothing is paid: " + upgrade.Name);
            return;
        }

        if (upgrade.Price.Currency.Asset is { } currency)
        {
            _player.SpendMoney(upgrade.Price.Amount, currency, new AnalyticsContext("upgrade", null, upgrade.Name));
        }
    }

    /// <summary>
    /// Brings a pending upgrade forward: by <see cref="GameSettings.MinutesPerAd"/> minutes for an advert, or to now
    /// for soft currency at <see cref="GameSettings.UpgradeSpeedupPerMinute"/> per whole minute of its full duration.
    /// </summary>
    /// <exception cref="InvalidOperationException">The player cannot pay the currency speed-up; nothing changes.</exception>
    public void SpeedupUpgrade(RovakDesc.PendingUpgrade pending, bool isAd)
    {
        ArgumentNullException.ThrowIfNull(pending);
        var settings = GameSettings.Instance ?? new GameSettings();
        if (isAd)
        {
            pending.DueTime -= TimeSpan.FromMinutes(settings.MinutesPerAd);
            pending.AdsSpeedUp++;
            return;
        }

        var upgrade = pending.Upgrade.Asset;
        var cost = SpeedupCost(upgrade, settings);
        if (cost > 0)
        {
            var soft = PropSettings.Instance?.SoftCurrency.Asset ?? throw new InvalidOperationException("[carstore] the prop settings name no soft currency");
            _player.SpendMoney(cost, soft, new AnalyticsContext("upgrade.speedup", null, upgrade?.Name));
        }

        pending.DueTime = _time.Time;
        pending.MoneySpended = true;
    }

    /// <summary>The soft currency that finishes <paramref name="upgrade"/> at once: per whole minute of its full duration.</summary>
    public static int SpeedupCost(CarUpgradeData? upgrade, GameSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var minutes = upgrade == null ? 0 : (int)upgrade.ActivationDuration / 60;
        return settings.UpgradeSpeedupPerMinute * minutes;
    }

    /// <summary>
    /// The next upgrade to offer for <paramref name="slot"/> of <paramref name="car"/>: one that beats the installed
    /// one, fits, and has its required upgrades; an affordable one first, then one waiting for a tournament, for a
    /// level, for money. Null when none is left.
    /// </summary>
    public UpgradeInfo? GetAvailableUpgrade(RovakDesc car, PropSlotData slot)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(slot);
        var installed = PropSettings.Instance?.InstalledCarUpgradesPlacement.Asset;
        var current = car.Inventory.FindPropInSlot(slot, installed) is { } upgradeNow ? FirstSkillAdd(upgradeNow) : 0;
        var strings = UiStrings.Instance ?? new UiStrings();
        UpgradeInfo? needTournament = null, needLevel = null, needMoney = null;
        foreach (var upgrade in DataBase.GetAllData<CarUpgradeData>())
        {
            if (upgrade.Slot.Guid != slot.Guid || !car.IsCompatible(upgrade) || car.Inventory.GetPropsCount(upgrade, installed) > 0
                || LargestSkillAdd(upgrade) is not { } best || best <= current
                || upgrade.RequiredUpgrades.Any(r => r.Asset is not { } required || car.Inventory.GetPropsCount(required, installed) != 1))
            {
                continue;
            }

            if (upgrade.TournamentToWin.Asset is { } tournament && !_tournaments.GetTournamentInfo(tournament).IsWon)
            {
                needTournament ??= new UpgradeInfo { Id = upgrade, Status = UpgradeAvailabilityStatus.NeedTournament, Info = strings.WinTournament, InfoArg = tournament.Name };
            }
            else if (_player.Level < upgrade.NeededLevel)
            {
                needLevel ??= new UpgradeInfo { Id = upgrade, Status = UpgradeAvailabilityStatus.NeedLevel, Info = strings.ReachLevel, InfoArg = upgrade.NeededLevel.ToString(CultureInfo.InvariantCulture) };
            }
            else if (CanBeBought(upgrade))
            {
                return new UpgradeInfo { Id = upgrade, Status = UpgradeAvailabilityStatus.Available };
            }
            else
            {
                needMoney ??= new UpgradeInfo { Id = upgrade, Status = UpgradeAvailabilityStatus.NeedMoney };
            }
        }

        return needTournament ?? needLevel ?? needMoney;
    }

    // The absolute Add of the first modifier that names a skill; 0 without one.
    private static double FirstSkillAdd(PropData upgrade)
    {
        foreach (var mod in upgrade.SkillTable.Mods)
        {
            if (!mod.Skill.IsNull)
            {
                return Math.Abs(mod.Add);
            }
        }

        return 0;
    }

    // The largest absolute Add among the skill modifiers; null for an upgrade without any.
    private static double? LargestSkillAdd(PropData upgrade)
    {
        double? largest = null;
        foreach (var mod in upgrade.SkillTable.Mods)
        {
            if (!mod.Skill.IsNull)
            {
                largest = Math.Max(largest ?? 0, Math.Abs(mod.Add));
            }
        }

        return largest;
    }
}
