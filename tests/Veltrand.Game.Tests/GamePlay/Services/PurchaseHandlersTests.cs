/*
 * Runs the purchase handlers through a scripted store holding one currency lot and one offer, and
 * checks what a purchase leaves behind. A purchase made through the rig is followed to the
 * player's soft money, the pending congratulations, the log and the analytics records. The other
 * tests fill a product catalogue from the registered handlers, or send a data-changed event and
 * count the refresh requests. xUnit builds the class anew for each test, so the rig and its player
 * are not shared between them.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class PurchaseHandlersTests : IDisposable
{
    /// <summary>
    /// The lot pays 500 soft for 0.99. The amounts, prices and product ids in the assertions below
    /// follow from these two entries.
    /// </summary>
    private readonly StoreRig _rig = new(static d =>
    {
        d.Set(StoreRig.Lot("lot_500", "cash.500", 500, 0.99f));
        d.Set(StoreRig.Offer("offer_one", "offer.one", 1));
    });

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_lot_bought_with_double_money_adds_twice_its_amount_and_shows_it()
    {
        _rig.StartStore();
        _rig.Player.DoubleMoney = true;
        var soft = _rig.Player.SoftMoney;

        _rig.Buy("cash.500");

        // 500 doubled is 1000. The congratulation must show the doubled count too, not the 500
        // written in the lot.
        Assert.Equal(soft + 1000, _rig.Player.SoftMoney);
        var shown = _rig.Session.Service<CongratulationsManager>().PendingCongratulations[^1];
        Assert.Equal(1000, Assert.Single(Assert.Single(shown.Rewards).Props).Count);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "[bankpurchase] Purchased bank lot: id='cash.500', DoubleMoney=True"));
    }

    [Fact]
    public void The_catalogue_sells_lots_as_consumables_paying_soft_and_offers_once()
    {
        var catalog = new ProductCatalog();
        foreach (var handler in _rig.Session.Container.Resolve<IEnumerable<IPurchaseHandler>>())
        {
            handler.FillCatalogAsync(catalog);
        }

        // The lot carries one payout and can be bought again; the offer is bought once and carries
        // none. The comparison also fixes the order, lots before offers.
        Assert.Equal(
            [("cash.500", ProductType.Consumable, 0.99m, 1), ("offer.one", ProductType.NonConsumable, 2.99m, 0)],
            catalog.Items.Select(i => (i.Id, i.Type, i.DefaultPrice, i.Payouts.Count)));
        Assert.Equal(new PayoutDefinition("Currency", "Soft", 500), catalog.Items[0].Payouts[0]);
    }

    [Fact]
    public void A_test_purchase_is_only_logged_by_the_revenue_report()
    {
        _rig.StartStore();

        _rig.Buy("cash.500");

        Assert.True(_rig.Log.Contains(LogLevel.Info, "[AppMetricaRevenueService] Test purchase: cash.500 - $0.99"));
        Assert.DoesNotContain(_rig.Analytics.Records, r => r.Kind == "revenue");
    }

    [Fact]
    public void A_real_purchase_reports_its_revenue_with_the_receipt()
    {
        // Without this line the rig's purchases count as tests, and those reach only the log.
        _rig.Store.PurchasesAreTests = false;
        _rig.StartStore();

        _rig.Buy("cash.500");

        var revenue = Assert.Single(_rig.Analytics.Records, r => r.Kind == "revenue");
        Assert.Equal("cash.500", revenue.Name);
        Assert.Equal(0.99m, revenue.Map!["price"]);
        Assert.Equal("USD", revenue.Map["currency"]);
        var receipt = Assert.IsType<Dictionary<string, object>>(revenue.Map["receipt"]);
        Assert.Equal("{}", receipt["data"]);
        Assert.Equal("sig", receipt["signature"]);
    }

    [Fact]
    public void Changed_game_data_asks_the_store_client_to_refresh_its_products()
    {
        // Each event is recorded as a plain 1, because only the number of refresh requests
        // matters: one data change must give exactly one.
        var changed = _rig.Record<PurchaseProductChangedGameEvent, int>(_ => 1);

        ((IGameEventSender)_rig.Session.Bus).SendEmptyEvent<DataContentChangedGameEvent>();

        Assert.Single(changed);
    }
}
