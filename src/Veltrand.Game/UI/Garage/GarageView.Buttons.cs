/*
 * Handles the garage's buttons: choosing a car, getting or levelling it, opening the upgrade
 * screen and starting a race. The handlers work on shared state: _activeCar is the model whose
 * card is looked at, _activeCarDesc its instance, and _chosenCar the model that is driven. A card
 * click only moves the active car; SelectActiveCar turns the active car into the chosen one and
 * tells the player profile and, when there is one, the tournament. Popups and screens open through
 * _viewManager from configs in ViewConfigStore, and a missing config means that nothing opens.
 */
using Veltrand.Analytics;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Analytics.Services;
using Veltrand.GamePlay.Data.So;
using Veltrand.UI.Bank;
using Veltrand.UI.Lobby;
using Veltrand.UI.UIBase;
using static Veltrand.UI.Garage.CarWidget;

namespace Veltrand.UI.Garage;

public sealed partial class GarageView
{
    /// <summary>Makes the active car the one the player drives.</summary>
    public void OnSelectButtonClicked()
    {
        if (_activeCar == null || _activeCarDesc == null)
        {
            return;
        }

        SelectActiveCar();
    }

    public void OnFilterClicked(CarCategoryData category) => ApplyFilter(category);

    public void OnCardClicked(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        // Cards are keyed by the car's design data, so a car whose data does not resolve cannot
        // become active.
        if (car.CarId.Asset is { } data)
        {
            SetActiveCar(data);
        }
    }

    /// <summary>Without the cards the lot asks for, the bank's loot boxes; with them, the car's purchase popup.</summary>
    public void OnGetButtonClicked()
    {
        if (_activeCarDesc == null || LotOf(_activeCarDesc) is not { } lot || ViewConfigStore.Instance is not { } store)
        {
            return;
        }

        var cards = CarCardItem.OfLot(lot, _player);
        // Holding 2 of 3 cards leads to the bank's boxes; holding 3 of 3 passes on to the purchase
        // popup.
        if (cards.Held < cards.Required)
        {
            if (store.BankScreen.Asset is { } bank)
            {
                _viewManager.Show<BankView>(bank, v => v.SetView(BankTabWidget.TabType.Boxes));
            }

            return;
        }

        OpenPurchaseForLot(lot);
    }

    public void OnUpgradeButtonClicked() => OpenUpgrade();

    /// <summary>Levels the active car with its cards, in the purchase popup.</summary>
    public void OnUpButtonClicked()
    {
        if (_activeCarDesc != null)
        {
            OpenPurchaseForCar(_activeCarDesc);
        }
    }

    /// <summary>
    /// Checks the car's score against the tournament's, makes the one-time automatic graphics choice, checks the
    /// fuel and enters the race; every press past the score check reports the funnel's start steps.
    /// </summary>
    public void OnStartButtonClicked()
    {
        var store = ViewConfigStore.Instance;
        // A rating equal to the needed score passes. This return comes before the graphics choice
        // and the funnel events, so a refused car triggers neither.
        if (Tournament?.Id.Asset is { } tournament && _activeCarDesc != null && CarStars.Rating(_activeCarDesc) < tournament.NeededScore)
        {
            if (store?.LowRatingPopup.Asset is { } lowRating)
            {
                _viewManager.Show(lowRating);
            }

            return;
        }

        ChooseGraphicsOnce();
        var fuel = PropSettings.Instance?.Fuel.Asset;
        // Fuel equal to the cost is enough. An unresolved fuel currency is handled like an empty
        // tank and leads to the refuel popup.
        if (fuel == null || _player.GetMoney(fuel) < FuelCost)
        {
            if (store?.RefuelPopup.Asset is { } refuel)
            {
                _viewManager.Show(refuel);
            }
        }
        else if (Tournament != null)
        {
            if (Race != null)
            {
                _tournaments.EnterTournamentRaceAsync(Tournament, Race).Forget();
            }
            else
            {
                Log.Error("[ui] The garage was opened for a tournament without its race");
            }
        }
        else
        {
            _races.EnterFastRace();
        }

        FunnelState.Game.SendFunnelEvent(1, 7);
        FunnelState.Game.SendFunnelEvent(3, 4);
    }

    // Measured on the lobby's frames since the start; without a counter nothing was measured, so the choice waits.
    private void ChooseGraphicsOnce()
    {
        // Leaving here keeps the adjustment enabled, so a later press can still make the choice;
        // only the last line of the method ends it.
        if (!QualityAutoAdjuster.IsAdjustmentEnabled || FpsCounterProvider.Instance is not { } counter)
        {
            return;
        }

        QualityAutoAdjuster.AdjustQualityBasedOnFps(counter, _clientSettings, _sender);
        counter.StopRecording();
        QualityAutoAdjuster.DisableAdjustment();
    }

    private void SelectActiveCar()
    {
        if (_activeCar == null || _activeCarDesc == null)
        {
            return;
        }

        _player.ChangeCurrentCar(_activeCarDesc.CarId);
        // The buttons are switched here because SetActiveCar returns early for a car that is
        // already active and would not refresh them.
        _selectButton?.SceneObject.SetActive(false);
        _upgradeButton?.SceneObject.SetActive(true);
        ShowStartButton(IsRace);
        // The old driven car must lose its mark before _chosenCar is overwritten, as that field is
        // the only way here to find its card.
        if (_chosenCar != null && _cardWidgets.TryGetValue(_chosenCar, out var previous))
        {
            previous.UpdatePlayerStatus(false);
        }

        _chosenCar = _activeCar;
        if (_cardWidgets.TryGetValue(_activeCar, out var widget))
        {
            widget.UpdatePlayerStatus(true);
            _upArrow?.SceneObject.SetActive(widget.Status == CardStatus.Upgradable);
        }

        if (LobbyManagerFromTournament() && Tournament != null)
        {
            // BuildCarList reads this back as the chosen car when the garage is built for the
            // tournament.
            Tournament.CurrentCarId = _activeCarDesc.CarId;
        }
    }

    private void OpenPurchaseForLot(StoreLotData lot)
    {
        if (ViewConfigStore.Instance?.CarPurchasePopup.Asset is { } popup)
        {
            _viewManager.Show<CarPurchaseView>(popup, v => v.SetLot(lot));
        }
    }

    private void OpenPurchaseForCar(RovakDesc car)
    {
        if (ViewConfigStore.Instance?.CarPurchasePopup.Asset is { } popup)
        {
            _viewManager.Show<CarPurchaseView>(popup, v => v.SetCar(car));
        }
    }

    private void OpenUpgrade()
    {
        if (ViewConfigStore.Instance?.UpgradeScreen.Asset is not { } upgrade)
        {
            return;
        }

        // The list is copied because the garage edits _availableCars when a car is added; the
        // upgrade screen keeps the cars as they were at this press.
        var (cars, tournament, isRace, race) = (_availableCars.ToList(), Tournament, IsRace, Race);
        _viewManager.Show<UpgradeView>(upgrade, v =>
        {
            v.AllCars = cars;
            v.Tournament = tournament;
            v.IsRace = isRace;
            v.Race = race;
        });
    }
}
