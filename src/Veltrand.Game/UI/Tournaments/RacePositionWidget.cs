/*
 * Fills one row of a reward table with a place label and reward tiles. Inject must supply the
 * factory before PopulateReward makes its first tile. A row can be filled repeatedly:
 * PopulateReward destroys the tiles recorded in _tiles, then builds new ones through NewTile,
 * which records each for the next round.
 */
using Veltrand.Core;
using Veltrand.Core.Services;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Tournaments;

/// <summary>A row of a race's reward table: the place, and a tile per reward item.</summary>
public sealed class RacePositionWidget : Component
{
    [SerializeField]
    private TextElement? _place = null;

    [SerializeField]
    private RectTransform? _rewardArea = null;

    [SerializeField]
    private SceneTemplate? _rewardWidget = null;

    private readonly List<RewardWidget> _tiles = [];
    private IPrefabInstanceFactory _factory = null!;

    public IReadOnlyList<RewardWidget> Tiles => _tiles;

    [Inject]
    public void Inject(IPrefabInstanceFactory factory) => _factory = factory;

    public void SetPlace(int place)
    {
        if (_place != null)
        {
            // Without a UiStrings instance, the label falls back to the text a new UiStrings
            // carries.
            LocalizationUtils.SetLocalizedKeyOrOrigText(_place, (UiStrings.Instance ?? new UiStrings()).RacePlace, place.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// A tile per item of <paramref name="reward"/>: a currency as its full amount, another prop with its count, a car
    /// as its picture; none for no reward.
    /// </summary>
    public void PopulateReward(Reward? reward)
    {
        // The old tiles go before the checks below, so a null reward leaves the row empty instead
        // of showing the previous one.
        foreach (var tile in _tiles)
        {
            tile.SceneObject.Destroy();
        }

        _tiles.Clear();
        if (reward == null || _rewardWidget == null || _rewardArea == null)
        {
            return;
        }

        var currencies = PropSettings.Instance?.CurrencyPlacement.Asset;
        foreach (var item in reward.Props)
        {
            if (item.Prop.Asset is not { } prop)
            {
                continue;
            }

            var tile = NewTile();
            // The null check on currencies matters: without it, a currency with no default
            // placement would match a missing placement, since two nulls are reference-equal. A
            // currency placed elsewhere is shown like any other prop.
            if (prop is CurrencyData currency && currencies != null && ReferenceEquals(prop.DefaultPlacement, currencies))
            {
                tile.SetCurrencyAmount(currency, item.Count, isCompact: false);
            }
            else
            {
                tile.SetPropData(prop, item.Count, isDouble: false, isBooster: false);
            }
        }

        // CarTemplates may be null, which counts as no cars; a car whose asset is not set gets no
        // tile.
        foreach (var car in reward.CarTemplates ?? [])
        {
            if (car.Car.Asset is { } data)
            {
                NewTile().SetItem(data.Image, 1);
            }
        }
    }

    /// <summary>
    /// Callers must have checked _rewardWidget and _rewardArea, as PopulateReward does; the ! marks
    /// rely on it.
    /// </summary>
    private RewardWidget NewTile()
    {
        var tile = _factory.Instantiate<RewardWidget>(_rewardWidget!, _rewardArea!.SceneObject);
        _tiles.Add(tile);
        return tile;
    }
}
