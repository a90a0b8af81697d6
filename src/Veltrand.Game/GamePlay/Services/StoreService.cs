using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The car store of the garage: store lots bought with in-game currency and items, and timed car upgrades bought,
/// finished early with adverts or soft currency, and offered slot by slot. Main thread only.
/// </summary>
public sealed partial class StoreService : AsyncInitializableBase, IDisposable
{
    private readonly MetaPlayer _player;
    private readonly MetaTimeService _time;
    private readonly TournamentManager _tournaments;
    private readonly IGameEventSender _eventSender;
    private Subscriptions _subses;
    private StoreLotData[] _lots = [];

    public StoreService(MetaPlayer player, MetaTimeService time, TournamentManager tournaments, IGameEventSender eventSender, IGameEventListener eventListener)
    {
        _player = player;
        _time = time;
        _tournaments = tournaments;
        _eventSender = eventSender;
        _subses += eventListener.Subscribe<AllContentDownloadedGameEvent>(_ => LoadLots().Forget());
    }

    /// <summary>Every enabled store lot, as of the last load; empty before the first.</summary>
    public IReadOnlyList<StoreLotData> Lots => _lots;

    /// <summary>The price in its currency, and every item in the player's bag.</summary>
    public bool CanBuyLot(StoreLotData lot)
    {
        ArgumentNullException.ThrowIfNull(lot);
        if (!CanPay(lot.Price))
        {
            return false;
        }

        foreach (var item in lot.Items)
        {
            if (item.Prop.Asset is not { } prop || _player.Inventory.GetPropsCount(prop) < item.Count)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Pays the price and the items and grants the lot's reward. Refused (logged, nothing taken) when the player
    /// cannot pay or when the reward would grant nothing: only cars of models the player owns already.
    /// </summary>
    public void BuyLot(StoreLotData lot)
    {
        ArgumentNullException.ThrowIfNull(lot);
        if (!CanBuyLot(lot))
        {
            Log.Error("[carstore] Not enough money or items to buy: lot=" + lot.Name);
            return;
        }

        if (GrantsNothing(lot.Reward))
        {
            Log.Error("[carstore] The lot grants nothing the player does not own: lot=" + lot.Name);
            return;
        }

        if (lot.Price.Currency.Asset is { } currency)
        {
            _player.SpendMoney(lot.Price.Amount, currency, new AnalyticsContext("buy_lot", null, lot.Price.Amount.ToString(CultureInfo.InvariantCulture)));
        }

        foreach (var item in lot.Items)
        {
            _player.Inventory.RemoveProps(item.Prop.Asset!, item.Count);
        }

        _player.AddReward(lot.Reward);
    }

    public void Dispose() => _subses.Dispose();

    protected override Task DoInitializeAsync() => LoadLots();

    private async Task LoadLots()
    {
        _lots = await DataBase.GetAllDataAsync<StoreLotData>();
        _eventSender.SendEmptyEvent<StoreLotSetChangedEvent>();
    }

    private bool CanPay(CurrencyAmount price) => price.Currency.Asset is not { } currency || _player.GetMoney(currency) >= price.Amount;

    // A reward of cars alone, all of models the player has: the profile would grant none of them again.
    private bool GrantsNothing(Reward reward) =>
        reward.Props.Length == 0
        && (reward.CarTemplates ?? []).All(t => _player.Cars.Any(c => c.CarId.Guid == t.Car.Guid));
}
