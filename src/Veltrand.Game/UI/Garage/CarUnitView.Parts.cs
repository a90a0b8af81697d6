/*
 * Fills the unit popup's part slots from the unit's current level and opens the install popup for
 * a clicked part. RefreshParts resets each slot, then marks it installed, installable or
 * unavailable, and records a price only for installable parts. OnPartClicked looks the part up in
 * that same price map, so the map and the click handlers must be rebuilt together.
 */
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.UIBase;

namespace Veltrand.UI.Garage;

public sealed partial class CarUnitView
{
    private readonly Dictionary<CarUnitPartData, CurrencyAmount> _partPrices = [];

    [SerializeField]
    private SceneObject? _bigBack = null;

    [SerializeField]
    private SceneObject? _smallBack = null;

    [SerializeField]
    private UnitPartWidget[] _partWidgets = [];

    /// <summary>The part slots, in order; those past the level's parts are hidden.</summary>
    public IReadOnlyList<UnitPartWidget> PartWidgets => _partWidgets;

    /// <summary>The listed install price of each installable part.</summary>
    public IReadOnlyDictionary<CarUnitPartData, CurrencyAmount> PartPrices => _partPrices;

    private void RefreshParts()
    {
        // Unbinding comes before the loop below subscribes again, so repeated refreshes start from
        // released widgets.
        UnbindParts();
        foreach (var widget in _partWidgets)
        {
            // Slots are reset before the checks below, so an early return leaves them all hidden
            // with no prices.
            widget.SetStatus(UnitPartWidget.PartStatus.Unavailable);
            widget.SceneObject.SetActive(false);
        }

        _partPrices.Clear();
        var unit = _unit;
        var car = _player?.CurrentCar;
        var soft = PropSettings.Instance?.SoftCurrency.Asset;
        if (unit == null || car == null || soft == null || _units == null || unit.Levels.Length == 0)
        {
            return;
        }

        var parts = unit.CurrentLevelInfo.Parts ?? [];
        // Exactly one background shows: two parts give the small one, three the big one.
        _bigBack?.SetActive(parts.Length > 2);
        _smallBack?.SetActive(parts.Length < 3);
        // Read by the same index as the parts, so slot i must describe part i.
        var installed = unit.CurrentLevelSlots;
        for (var i = 0; i < parts.Length && i < _partWidgets.Length; i++)
        {
            var widget = _partWidgets[i];
            widget.SceneObject.SetActive(true);
            if (parts[i].Item.Asset is not { } part)
            {
                // A part whose asset is missing keeps its visible slot, but stays unavailable and
                // unclickable.
                continue;
            }

            widget.SetPartData(part);
            if (installed[i].Installed)
            {
                widget.SetStatus(UnitPartWidget.PartStatus.Installed);
            }
            else if (_units.CanInstallCarUnitPart(car, unit, part, soft, out _) && parts[i].InstallPrices.Length > 0)
            {
                // Only the first listed price is kept, and the install popup is given this one.
                _partPrices[part] = parts[i].InstallPrices[0];
                widget.SetStatus(UnitPartWidget.PartStatus.Installable);
                widget.OnClick += OnPartClicked;
            }
        }
    }

    private void UnbindParts()
    {
        foreach (var widget in _partWidgets)
        {
            widget.Unbind();
        }
    }

    // The part popup takes this popup's place, and gives it back when it closes itself.
    private void OnPartClicked(CarUnitPartData part)
    {
        if (_viewManager == null || ViewConfigStore.Instance?.PartInstallPopup.Asset is not { } config || !_partPrices.TryGetValue(part, out var price))
        {
            return;
        }

        // Copied before Close, so the callback uses the values from the moment of the click.
        var unit = _unit;
        var kind = Kind;
        var allCars = AllCars;
        _viewManager.Show<PartInstallView>(config, v =>
        {
            v.AllCars = allCars;
            v.SetPrice(price);
            v.SetPart(part, unit, kind);
        });
        Close();
    }
}
