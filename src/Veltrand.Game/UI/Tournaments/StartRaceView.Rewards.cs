/*
 * Builds the reward part of the race start screen: tiles for first place and tiles for what its
 * loot box may hold. SetRaceInfo calls ShowRewards, which fills the first-place tiles and passes a
 * resolved box to ShowLootBox; that fills the loot-box tiles and hands over to UpdatePaging when
 * they exceed one page. Paging shares _rewardIndex with ShowRewardsFrom, which the arrow buttons
 * call.
 */
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

public sealed partial class StartRaceView
{
    // First place's guaranteed reward as tiles, its loot box as the possible contents; a race without a first-place
    // row leaves both groups as laid out.
    private void ShowRewards(FastRaceData race)
    {
        if (race.Rewards?.GetRewardsByPlace(1) is not { } first)
        {
            return;
        }

        var reward = first.Reward;
        var cars = reward.CarTemplates ?? [];
        if (reward.Props.Length > 0 || cars.Length > 0)
        {
            foreach (var entry in reward.Props)
            {
                // The asset is tested before the tile is made, so an unresolved prop leaves no
                // empty tile behind.
                if (entry.Prop.Asset is not { } prop || NewTile<RewardWidget>(_rewardWidgetPrefab, _standardRewardArea) is not { } tile)
                {
                    continue;
                }

                if (OfferTiles.AsCurrency(prop) is { } currency)
                {
                    tile.SetCurrencyAmount(currency, entry.Count, isCompact: true);
                }
                else
                {
                    tile.SetPropData(prop, entry.Count, isDouble: false, isBooster: false);
                }

                _standardWidgets.Add(tile);
            }

            foreach (var car in cars)
            {
                if (NewTile<RewardWidget>(_rewardWidgetPrefab, _standardRewardArea) is { } tile)
                {
                    // A car whose asset does not resolve still gets its tile, unlike a prop above.
                    tile.SetItem(car.Car.Asset?.Image ?? string.Empty, 1);
                    _standardWidgets.Add(tile);
                }
            }
        }
        else
        {
            _standardRewards?.SetActive(false);
        }

        if (first.LootBox.Asset is { } box)
        {
            ShowLootBox(box);
        }
        else
        {
            _randomRewards?.SetActive(false);
        }
    }

    private void ShowLootBox(LootBoxData box)
    {
        foreach (var weighted in box.Rewards)
        {
            foreach (var entry in weighted.Reward.Props)
            {
                if (entry.Prop.Asset is { } prop && NewTile<RandomRewardWidget>(_randomRewardWidgetPrefab, _randomRewardArea) is { } tile)
                {
                    tile.SetPropData(prop, entry.Count);
                    _rewardWidgets.Add(tile);
                }
            }
        }

        _rewardIndex = 0;
        // With four tiles or fewer there is nothing to page, and tiles and arrows keep their
        // laid-out state.
        if (_rewardWidgets.Count > VisibleRandomRewards)
        {
            UpdatePaging();
        }
    }

    private void UpdatePaging()
    {
        if (_rewardWidgets.Count <= VisibleRandomRewards)
        {
            return;
        }

        for (var i = 0; i < _rewardWidgets.Count; i++)
        {
            // A window of four from _rewardIndex: of six tiles at index 1, tiles 1 to 4 show and
            // both arrows are on; at index 2 the window ends at 6, so next goes off.
            _rewardWidgets[i].SceneObject.SetActive(i >= _rewardIndex && i < _rewardIndex + VisibleRandomRewards);
        }

        _previousButton?.SceneObject.SetActive(_rewardIndex > 0);
        _nextButton?.SceneObject.SetActive(_rewardIndex + VisibleRandomRewards < _rewardWidgets.Count);
    }

    private T? NewTile<T>(SceneTemplate? template, SceneObject? parent)
        where T : Component =>
        template == null || parent == null ? null : SceneObject.Manager.Instantiate<T>(template, parent);
}
