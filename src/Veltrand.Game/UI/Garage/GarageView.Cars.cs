/*
 * Builds the garage's cards and keeps them in step with the player's cars. BuildCarList gathers
 * the owned cars and the store cars within the player's level, makes one card per model, sets up
 * the filters, and subscribes to added cars and levelled units. ApplyFilter picks and sorts the
 * visible cards and, when the active one is hidden, moves to another through SetActiveCar, which
 * refreshes the lobby car, skills, summary and buttons. CardState supplies the status and counts
 * for a card, both when it is made and when an event changes it. Cards are looked up by design
 * data, while instances are matched by guid.
 */
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Rendering;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.UI.Lobby;
using static Veltrand.UI.Garage.CarWidget;

namespace Veltrand.UI.Garage;

public sealed partial class GarageView
{
    /// <summary>The store lots that give a car, with the car of each (the first template's).</summary>
    public static IEnumerable<(StoreLotData Lot, CarInstanceTemplate Template, CarData Car)> CarLots(IEnumerable<StoreLotData> lots)
    {
        // As this is an iterator, the null check runs when the result is first enumerated, not
        // when the method is called.
        ArgumentNullException.ThrowIfNull(lots);
        foreach (var lot in lots)
        {
            // A lot without templates, or whose first template has no resolved car, is skipped;
            // later templates are not looked at.
            if (lot.Reward.CarTemplates is { Length: > 0 } templates && templates[0].Car.Asset is { } car)
            {
                yield return (lot, templates[0], car);
            }
        }
    }

    /// <summary>
    /// The card state of a car: an owned car levels with the cards its car unit's next level asks for (held in the
    /// player's bag); a store car is got with the cards its lot asks for.
    /// </summary>
    public (CardStatus Status, int Held, int Required) CardState(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        if (_player.OwnsCar(car))
        {
            var levelUp = CarCardItem.OfLevelUp(CarCardItem.CarLevelUnit(car), _player);
            // With 2 of 3 cards held and Enough false, an owned car gives (Owned, 2, 3). Without a
            // card to ask for the counts are zero, which makes SetCard hide the count.
            return levelUp.Card == null ? (CardStatus.Owned, 0, 0) : (levelUp.Enough ? CardStatus.Upgradable : CardStatus.Owned, levelUp.Held, levelUp.Required);
        }

        var cards = LotOf(car) is { } lot ? CarCardItem.OfLot(lot, _player) : CarCardItem.None;
        return cards.Card == null ? (CardStatus.Unavailable, 0, 0) : (cards.Enough ? CardStatus.Buyable : CardStatus.Unavailable, cards.Held, cards.Required);
    }

    /// <summary>
    /// Returns the first lot in store order whose car has the same guid, or null when the store has
    /// none.
    /// </summary>
    private StoreLotData? LotOf(RovakDesc car)
    {
        foreach (var (lot, _, data) in CarLots(_store.Lots))
        {
            if (data.Guid == car.CarId.Guid)
            {
                return lot;
            }
        }

        return null;
    }

    private bool Owns(CarData car)
    {
        foreach (var owned in _player.Cars)
        {
            if (owned.CarId.Guid == car.Guid)
            {
                return true;
            }
        }

        return false;
    }

    private void BuildCarList()
    {
        // Must be set before the cards are made, since MakeCard marks the driven car by it, and
        // before ApplyFilter, which opens on its category.
        _chosenCar = Tournament != null ? Tournament.CurrentCarId.Asset : _player.CurrentCar?.CarId.Asset;
        _availableCars.Clear();
        _availableCars.AddRange(_player.Cars);
        var level = _player.Level;
        // A level 5 player is offered lots that need level 5 or less. Owned models are left out,
        // so they do not appear a second time as store cars.
        var offered = CarLots(_store.Lots).Where(l => !Owns(l.Car) && l.Lot.NeededLevel <= level).OrderBy(l => l.Lot.NeededLevel).ToList();
        foreach (var (lot, template, car) in offered)
        {
            // A store car has no instance in the player's cars, so one is made from the lot's
            // template for the card, the skills and the lobby to show.
            var instance = RovakDesc.CreateInstance(template);
            instance.Init(_time.Time);
            _availableCars.Add(instance);
            // Stored before MakeCard runs, whose TryAdd then keeps this order and gives 0 only to
            // cars without one.
            _sortOrders[car] = lot.SortOrder;
        }

        foreach (var car in _availableCars)
        {
            // A model gets one card, from its first entry; owned cars stand first in the list.
            if (car.CarId.Asset is { } data && !_cardWidgets.ContainsKey(data))
            {
                MakeCard(car, data);
            }
        }

        ShowFilters();
        _cardScroll?.Init(_cardWidgets);
        ApplyFilter(_chosenCar?.Category.Asset);
        _subscriptions += _listener.Subscribe<PlayerAddedCarGameEvent>(OnCarAdded);
        _subscriptions += _listener.Subscribe<CarUnitLeveledUpGameEvent>(OnUnitLeveledUp);
    }

    private void MakeCard(RovakDesc car, CarData data)
    {
        if (_cardWidgetPrefab == null || _cardWidgetArea == null)
        {
            return;
        }

        var widget = _factory.Instantiate<CarWidget>(_cardWidgetPrefab, _cardWidgetArea.SceneObject);
        var (status, held, required) = CardState(car);
        widget.Status = status;
        // Status has to be assigned first, because SetCard draws from it.
        widget.SetCard(car, held, required, NeededScore);
        widget.UpdatePlayerStatus(ReferenceEquals(data, _chosenCar));
        widget.OnClick += OnCardClicked;
        _cardWidgets[data] = widget;
        _sortOrders.TryAdd(data, 0);
    }

    private void ShowFilters()
    {
        foreach (var filter in _filters)
        {
            filter.SceneObject.SetActive(false);
        }

        var next = 0;
        foreach (var id in _carCategories)
        {
            // A category gets a button only if some listed car belongs to it, so no filter leads
            // to an empty row.
            if (id.Asset is not { } category || !_availableCars.Any(c => c.CarId.Asset?.Category.Guid == category.Guid))
            {
                continue;
            }

            // With 3 buttons and 4 categories in use, the first three are shown and the fourth is
            // logged and dropped.
            if (next >= _filters.Length)
            {
                Log.Error("[ui] The garage has fewer filter buttons than categories with cars");
                break;
            }

            var filter = _filters[next++];
            filter.SceneObject.SetActive(true);
            filter.Category = category;
            filter.ClickAction += OnFilterClicked;
        }
    }

    /// <summary>Shows the cards of <paramref name="category"/> (every card without one), in sort order.</summary>
    public void ApplyFilter(CarCategoryData? category)
    {
        foreach (var filter in _filters)
        {
            filter.SetActive(category != null && ReferenceEquals(filter.Category, category));
        }

        _visibleCards.Clear();
        foreach (var (car, widget) in _cardWidgets)
        {
            var shown = category == null || car.Category.Guid == category.Guid;
            widget.SceneObject.SetActive(shown);
            if (shown)
            {
                _visibleCards.Add(car);
            }
        }

        // A stable sort: cars of one order keep the list's order.
        var sorted = _visibleCards.OrderBy(c => _sortOrders.GetValueOrDefault(c)).ToList();
        _visibleCards.Clear();
        _visibleCards.AddRange(sorted);
        _cardScroll?.UpdateCards(_visibleCards);
        // An active car that is still visible stays active. Otherwise the driven car is preferred,
        // then the first in sort order; with no visible cards the active car is left as it was.
        if (_activeCar == null || !_visibleCards.Contains(_activeCar))
        {
            if (_chosenCar != null && _visibleCards.Contains(_chosenCar))
            {
                SetActiveCar(_chosenCar);
            }
            else if (_visibleCards.Count > 0)
            {
                SetActiveCar(_visibleCards[0]);
            }
        }

        ResetGetButton();
    }

    private void SetActiveCar(CarData car)
    {
        // A repeated click on the active card does nothing, so code that changes the active car's
        // state has to refresh the buttons and summary itself.
        if (ReferenceEquals(car, _activeCar) || !_cardWidgets.TryGetValue(car, out var widget))
        {
            return;
        }

        if (_activeCar != null && _cardWidgets.TryGetValue(_activeCar, out var previous))
        {
            previous.SetActive(false);
        }

        _activeCar = car;
        // The active instance is the player's own for an owned car and the one made from the lot's
        // template for a store car.
        _activeCarDesc = _availableCars.FirstOrDefault(c => c.CarId.Guid == car.Guid);
        if (_activeCarDesc != null)
        {
            LobbyManager.Instance?.ShowCar(_activeCarDesc, false);
        }

        RefreshSkills();
        widget.SetActive(true);
        RefreshSummary(widget);
        // At level 1 the get button stays hidden for store cars as well.
        _getButton?.SceneObject.SetActive(widget.Status is CardStatus.Unavailable or CardStatus.Buyable && _player.Level > 1);
        ResetGetButton();
        var owned = widget.Status is CardStatus.Owned or CardStatus.Upgradable;
        var chosen = ReferenceEquals(car, _chosenCar);
        // An owned car shows either upgrade or select, depending on whether it is the driven one;
        // a store car shows neither.
        _upgradeButton?.SceneObject.SetActive(owned && chosen);
        _selectButton?.SceneObject.SetActive(owned && !chosen);
        _upArrow?.SceneObject.SetActive(chosen && widget.Status == CardStatus.Upgradable);
        ShowStartButton(chosen && IsRace);
    }

    private void ShowStartButton(bool shown)
    {
        if (_startButton == null)
        {
            return;
        }

        _startButton.SceneObject.SetActive(shown);
        if (shown)
        {
            _startButton.SetAmount(FuelCost);
        }
    }

    private void ResetGetButton()
    {
        if (_getButtonText != null)
        {
            LocalizationUtils.SetLocalizedKeyOrOrigText(_getButtonText, UiStrings.Instance?.Get ?? "Get");
        }

        if (_getButtonImage != null)
        {
            _getButtonImage.Sprite = _getCarSprite;
            _getButtonImage.Color = Color.White;
        }

        if (_getButton != null)
        {
            // This method runs on every filter or active car change, so the listeners are cleared
            // first; otherwise one press would call the handler several times. Listeners added
            // elsewhere are removed too.
            _getButton.OnClick.RemoveAllListeners();
            _getButton.OnClick.AddListener(OnGetButtonClicked);
        }
    }

    private void OnCarAdded(PlayerAddedCarGameEvent e)
    {
        if (e.Car?.CarId.Asset is not { } data)
        {
            return;
        }

        // The instance made from the store lot gives way to the owned one, so later lookups by
        // guid find the player's real car.
        _availableCars.RemoveAll(c => c.CarId.Guid == data.Guid);
        _availableCars.Add(e.Car);
        _activeCarDesc = e.Car;
        if (_cardWidgets.TryGetValue(data, out var widget))
        {
            RefreshOwnedCard(widget, e.Car);
        }

        SelectActiveCar();
        RefreshSkills();
    }

    private void OnUnitLeveledUp(CarUnitLeveledUpGameEvent e)
    {
        if (e.Car?.CarId.Asset is { } data && _cardWidgets.TryGetValue(data, out var widget))
        {
            RefreshOwnedCard(widget, e.Car);
        }

        // Done even when no card matched, since the skill lines are given the whole list of cars
        // and not just the active one.
        RefreshSkills();
    }

    // A card whose car is now owned, or whose car unit levelled: its counts anew, and the buttons of an owned car.
    private void RefreshOwnedCard(CarWidget widget, RovakDesc car)
    {
        var (status, held, required) = CardState(car);
        widget.Status = status;
        widget.SetCard(car, held, required, NeededScore);
        _getButton?.SceneObject.SetActive(false);
        _selectButton?.SceneObject.SetActive(false);
        _upgradeButton?.SceneObject.SetActive(true);
        _upArrow?.SceneObject.SetActive(status == CardStatus.Upgradable);
        // The summary takes its counts from the active card; when that is the card refreshed here,
        // SetCard above has already renewed them.
        if (_activeCar != null && _cardWidgets.TryGetValue(_activeCar, out var active))
        {
            RefreshSummary(active);
        }
    }

    private void RefreshSummary(CarWidget widget)
    {
        if (_activeCarDesc != null)
        {
            _carInfoWidget?.SetCarInfo(_activeCarDesc, widget.PlayerCardCount, widget.RequiredCardCount, NeededScore);
        }
    }

    private void RefreshSkills()
    {
        if (_activeCarDesc == null)
        {
            return;
        }

        foreach (var skill in _skillWidgets)
        {
            skill.SetCar(_activeCarDesc, _availableCars);
        }
    }
}
