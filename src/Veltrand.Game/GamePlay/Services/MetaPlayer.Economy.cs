/*
 * Applies rewards, cars, upgrades and money to the inventory and the garage, and announces rewards
 * and car changes on the bus. The reward overloads meet in AddRewardInternal, which grants props
 * and cars; its callers send the reward event afterwards. Overloads that take a source put it in
 * LastAnalyticsContext first, because prop moves without a context of their own are reported under
 * it. A new car goes through AddCar, which wires it with Attach so that its later changes reach
 * the bus too.
 */
using Veltrand.Core.Data;
using Veltrand.Core.l10n;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

public sealed partial class MetaPlayer
{
    /// <summary>
    /// The event follows the grant, so its listeners find the inventory and garage already changed.
    /// LastAnalyticsContext stays as it was, so the prop moves are reported under the previous
    /// source unless another overload sets it.
    /// </summary>
    public void AddReward(Reward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        AddRewardInternal(reward);
        _eventSender.SendEvent<PlayerAddedRewardGameEvent>(e => e.Rewards.Add(reward));
    }

    public void AddReward(Reward reward, AnalyticsContext ctx)
    {
        LastAnalyticsContext = ctx;
        AddReward(reward);
    }

    public void AddReward(Reward reward, string placement, string placementId, string placementNote) =>
        AddReward(reward, new AnalyticsContext(placement, placementId, placementNote));

    public void AddReward(Reward reward, GameOfferData ctxOffer)
    {
        ArgumentNullException.ThrowIfNull(ctxOffer);
        AddReward(reward, new AnalyticsContext("offer", ctxOffer.StoreId));
    }

    /// <summary>
    /// Sends one event for the whole list once every reward is applied, so listeners see a batch
    /// and not its steps. An empty list still sends the event, with no rewards in it.
    /// </summary>
    public void AddRewards(IReadOnlyList<Reward> rewards)
    {
        ArgumentNullException.ThrowIfNull(rewards);
        foreach (var reward in rewards)
        {
            AddRewardInternal(reward);
        }

        _eventSender.SendEvent<PlayerAddedRewardGameEvent>(e => e.Rewards.AddRange(rewards));
    }

    public void AddRewards(IReadOnlyList<Reward> rewards, string placement, string placementId, string placementNote)
    {
        LastAnalyticsContext = new AnalyticsContext(placement, placementId, placementNote);
        AddRewards(rewards);
    }

    /// <summary>Initialises the car, joins it to the garage and announces it; makes it current when asked.</summary>
    public void AddCar(RovakDesc car, bool makeCurrent)
    {
        ArgumentNullException.ThrowIfNull(car);
        // Init comes before Attach, so whatever the car raises while initialising is not forwarded
        // to the bus; loaded cars get the same order in the player's Init.
        car.Init(_timeService.Time);
        Attach(car);
        _cars.Add(car);
        _eventSender.SendEvent<PlayerAddedCarGameEvent>(e => e.Car = car);
        if (makeCurrent)
        {
            // Must follow the Add, since the search runs over the owned cars. It goes by model, so
            // with two cars of one model the earlier one becomes current.
            ChangeCurrentCar(car.CarId);
        }
    }

    /// <summary>Makes the first owned car of the model current and announces it (again when it already is); nothing for a model not owned.</summary>
    public void ChangeCurrentCar(DataId<CarData> car)
    {
        for (var i = 0; i < _cars.Count; i++)
        {
            if (_cars[i].CarId.Guid == car.Guid)
            {
                _currentCarIndex = i;
                var current = _cars[i];
                _eventSender.SendEvent<PlayerCurrentCarChangedGameEvent>(e => e.CurrentCar = current);
                return;
            }
        }
    }

    /// <summary>
    /// Starts a timed upgrade on an owned car and schedules its ready notification; true when it started, so
    /// that a store charges only then.
    /// </summary>
    public bool AddUpgrade(DataId<CarData> carId, CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        RovakDesc? car = null;
        foreach (var owned in _cars)
        {
            if (owned.CarId.Guid == carId.Guid)
            {
                car = owned;
                break;
            }
        }

        if (car == null)
        {
            Log.Error($"The car does not belong to player: {carId}");
            return false;
        }

        // The car itself decides whether the upgrade may start; on refusal no notification is
        // scheduled.
        if (!car.AddUpgrade(upgrade, _timeService.Time))
        {
            return false;
        }

        var strings = UiStrings.Instance ?? new UiStrings();
        var localization = LocalizationManager.Instance;
        var carTitle = car.CarId.Asset is { } model ? localization.GetLocalizedString(model.Title) : car.CarId.Id;
        // The duration is divided by 60 to get minutes, plus one: 600 gives 11. In a running game
        // the upgrade can thus activate first, and the handler in Attach then cancels the
        // notification by the same id.
        _notificationManager.SendNotification(
            UpgradeNotificationId(upgrade),
            localization.GetLocalizedString(strings.UpgradeReadyTitle),
            string.Format(System.Globalization.CultureInfo.InvariantCulture, localization.GetLocalizedString(strings.UpgradeReadyBody), carTitle),
            (upgrade.ActivationDuration / 60f) + 1,
            false);
        return true;
    }

    /// <summary>The notification id of an upgrade: the stable hash of its 128-bit id, the same in every run.</summary>
    public static int UpgradeNotificationId(CarUpgradeData upgrade)
    {
        ArgumentNullException.ThrowIfNull(upgrade);
        return upgrade.Guid.StableHash();
    }

    public void LevelUp()
    {
        if (PropSettings.Instance?.LevelProp.Asset is { } level)
        {
            _inventory.AddProps(level, 1, null, new AnalyticsContext(level.Title, "LevelUp"));
        }
    }

    /// <summary>
    /// Adds the exact number, without the doubling that rewards get. No context is passed, so the
    /// move is reported under LastAnalyticsContext; without an experience prop in the settings
    /// nothing happens.
    /// </summary>
    public void AddExp(int exps)
    {
        if (PropSettings.Instance?.ExpProp.Asset is { } exp)
        {
            _inventory.AddProps(exp, exps);
        }
    }

    /// <summary>
    /// The context travels with the change itself, so LastAnalyticsContext is not touched, unlike
    /// in SpendMoney. The amount is not doubled.
    /// </summary>
    public void AddMoney(int amount, CurrencyData currency, string placement, string placementId)
    {
        ArgumentNullException.ThrowIfNull(currency);
        _inventory.AddProps(currency, amount, null, new AnalyticsContext(currency.Title, placement, placementId));
    }

    public void SpendMoney(int amount, CurrencyData currency, AnalyticsContext ctx)
    {
        LastAnalyticsContext = ctx;
        SpendMoney(amount, currency);
    }

    public void SpendMoney(int amount, CurrencyData currency, string placement, string placementId)
    {
        ArgumentNullException.ThrowIfNull(currency);
        // RemoveProps is given no context below, so the source has to be in place before the money
        // moves.
        LastAnalyticsContext = new AnalyticsContext(currency.Title, placement, placementId);
        SpendMoney(amount, currency);
    }

    /// <exception cref="InvalidOperationException">"[player] Not enough money: NAME, amount"; nothing changes.</exception>
    private void SpendMoney(int amount, CurrencyData currency)
    {
        ArgumentNullException.ThrowIfNull(currency);
        // A balance equal to the amount is enough: 100 pays a price of 100, 99 throws.
        if (GetMoney(currency) < amount)
        {
            throw new InvalidOperationException("[player] Not enough money: " + currency.Name + ", amount");
        }

        _inventory.RemoveProps(currency, amount);
    }

    /// <summary>
    /// Grants the props line by line, then the cars. A line that cannot be applied is logged and
    /// passed over, so the rest of the reward still arrives. It sends no reward event; a caller
    /// that skips it leaves listeners uninformed.
    /// </summary>
    private void AddRewardInternal(Reward reward)
    {
        var settings = PropSettings.Instance;
        foreach (var line in reward.Props)
        {
            if (line.Prop.Asset is not { } prop)
            {
                Log.Warning($"[player] reward prop '{line.Prop}' is not in the content; the line is skipped");
                continue;
            }

            switch (line.CountType)
            {
                case Reward.PropsCount.CountTypeId.Add:
                    // With the double-money flag set, 50 of the soft currency, hard currency or
                    // experience becomes 100; other props keep their count. Without settings
                    // nothing is doubled.
                    double amount = line.Count;
                    if (_doubleMoney && settings != null && (prop == settings.SoftCurrency.Asset || prop == settings.HardCurrency.Asset || prop == settings.ExpProp.Asset))
                    {
                        amount *= 2;
                    }

                    _inventory.AddProps(prop, amount);
                    break;
                case Reward.PropsCount.CountTypeId.AddTillMax:
                    // The line's count is ignored: the value is raised to the maximum and never
                    // lowered. With a maximum of 10, a value of 4 becomes 10 and 12 stays 12.
                    if (prop.GetMaxValue(this) is { } max)
                    {
                        if (_inventory.GetPropsValue(prop) < max)
                        {
                            _inventory.SetPropsValue(prop, max);
                        }
                    }
                    else
                    {
                        Log.Error("[player] Prop has no max value: " + prop.Name);
                    }

                    break;
                case Reward.PropsCount.CountTypeId.AddTillDefault:
                    // Works like the case above with the prop's default value as the target, so a
                    // player who holds more keeps it.
                    double target = prop.DefaultValue.GetValue(this);
                    if (_inventory.GetPropsValue(prop) < target)
                    {
                        _inventory.SetPropsValue(prop, target);
                    }

                    break;
                default:
                    Log.Error($"[player] Unknown count type of reward: {line.CountType}, {prop.Name}");
                    break;
            }
        }

        if (reward.CarTemplates == null)
        {
            return;
        }

        foreach (var template in reward.CarTemplates)
        {
            // A car of a model the player owns already is not granted again.
            if (!_cars.Exists(c => c.CarId.Guid == template.Car.Guid))
            {
                // The count is read before AddCar runs, so a car becomes current just when the
                // garage was empty. Given two new models and no cars, the first is made current
                // and the second only joins. A model repeated within one reward is granted once,
                // since the ownership check sees the car just added.
                AddCar(RovakDesc.CreateInstance(template), _cars.Count == 0);
            }
        }
    }
}
