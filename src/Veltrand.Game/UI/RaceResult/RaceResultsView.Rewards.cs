/*
 * Fills the reward part of the results screen. ShowReward sets the title and the advert button,
 * then builds tiles through NewTile and keeps those for props in _rewardWidgets. DoubleReward
 * later rewrites the tiles in that list, so it has an effect only once they have been built;
 * ShowReward calls it itself when the player has double money.
 */
using Veltrand.Analytics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.RaceResult;

public sealed partial class RaceResultsView
{
    /// <summary>
    /// Shows the soft-currency tiles at twice their amounts and the experience tiles doubled; the other tiles stay.
    /// Only the display: the grant is the profile's double-money rule or the advert's reward.
    /// </summary>
    public void DoubleReward()
    {
        var settings = PropSettings.Instance;
        foreach (var tile in _rewardWidgets)
        {
            // Tiles are matched by reference against the configured assets, so other currencies,
            // such as hard currency, keep their amounts.
            if (tile.RewardType == RewardType.Currency && tile.Currency is { } currency && ReferenceEquals(currency, settings?.SoftCurrency.Asset))
            {
                // Computed from what the tile shows now: 500 becomes 1000.
                tile.SetCurrencyAmount(currency, tile.Amount * 2, isCompact: true);
            }
            else if (tile.RewardType == RewardType.Prop && tile.Prop is { Prop: { } prop } entry && ReferenceEquals(prop, settings?.ExpProp.Asset))
            {
                // The count is passed on unchanged; only the flag marks it as doubled.
                tile.SetPropData(prop, entry.Count, isDouble: true, isBooster: false);
            }
        }
    }

    // The rewards title, the advert offer and one tile per reward item; tournament results offer no advert.
    private void ShowReward(GamePlay.RaceResult? result)
    {
        var reward = result?.Reward;
        SetActive(_rewardsTitle, reward != null);
        var adReady = _ads?.IsRewardedVideoAvailable == true;
        // A player who already has double money gets no offer to double by advert.
        SetActive(_adButton?.SceneObject, reward != null && _player is { DoubleMoney: false } && adReady && !IsTournamentResults);
        if (result != null && adReady)
        {
            var title = _races?.LastRace?.Title ?? string.Empty;
            _events?.SendEvent<AdAppearedEvent>(e =>
            {
                e.Placement = AdPlacement;
                e.PlacementId = title;
            });
        }

        if (reward == null)
        {
            return;
        }

        foreach (var item in reward.Props)
        {
            // The asset is checked first, so an item without one leaves no empty tile behind.
            if (item.Prop.Asset is not { } prop || NewTile() is not { } tile)
            {
                continue;
            }

            if (OfferTiles.AsCurrency(prop) is { } currency)
            {
                tile.SetCurrencyAmount(currency, item.Count, isCompact: true);
            }
            else
            {
                tile.SetPropData(prop, item.Count, isDouble: false, isBooster: false);
            }

            _rewardWidgets.Add(tile);
        }

        foreach (var template in reward.CarTemplates ?? [])
        {
            if (template.Car.Asset is { } car)
            {
                // Car tiles are not added to _rewardWidgets, so doubling passes them by.
                NewTile()?.SetItem(car.Image, 1);
            }
        }

        // Must follow the loops, since it works on the tiles they added.
        if (_player is { DoubleMoney: true } && !IsTournamentResults)
        {
            DoubleReward();
        }
    }

    /// <summary>
    /// Null when the factory, the prefab or the area is missing; callers then skip the tile.
    /// </summary>
    private RewardWidget? NewTile() =>
        _factory == null || _rewardWidgetPrefab == null || _rewardArea == null ? null : _factory.Instantiate<RewardWidget>(_rewardWidgetPrefab, _rewardArea);
}
