/*
 * Drives KyIapManager through a StoreRig whose store is a fake, from start-up to granted,
 * confirmed or failed purchases and the price texts. Most purchase tests call StartStore, buy, and
 * then compare the player's money with the transactions the store saw confirmed. A later run of
 * the game is played by Restart with a new FakeStore, whose OpenAtStart list holds purchases still
 * unconfirmed. The order under test is grant, save, confirm, so that a break between two steps
 * neither loses a purchase nor grants it twice. Price tests set the store's texts before it starts
 * and switch the thread's culture around the lookup.
 */
using System.Globalization;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Store;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class KyIapManagerTests : IDisposable
{
    /// <summary>
    /// Two lots share cash.small with different amounts, 500 and 900, so the granted sum tells
    /// which one was chosen. The 4.99 is the price shown while the store has none.
    /// </summary>
    private readonly StoreRig _rig = new(static d =>
    {
        d.Set(StoreRig.Lot("lot_small", "cash.small", 500, 4.99f), StoreRig.Lot("lot_twin", "cash.small", 900), StoreRig.Lot("lot_big", "cash.big", 3000, 2.0f));
        d.Set(StoreRig.Offer("offer_one", "offer.one", 1));
    });

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Purchases_before_the_store_is_ready_or_of_unknown_products_throw()
    {
        var early = Assert.Throws<InvalidOperationException>(() => _rig.Iap.PurchaseProduct("cash.small", null));
        Assert.Equal("[iap] IAP not initialized", early.Message);

        // The same call now gets past the readiness check and fails on the product instead.
        _rig.StartStore();
        var unknown = Assert.Throws<InvalidOperationException>(() => _rig.Iap.PurchaseProduct("nothing.here", null));
        Assert.Equal("[iap] Product not found", unknown.Message);
        Assert.False(_rig.Iap.PurchaseInProgress);
    }

    [Fact]
    public void A_bought_lot_is_granted_once_and_confirmed_only_after_the_save_holding_it_is_written()
    {
        _rig.StartStore();
        var soft = _rig.Player.SoftMoney;
        var successes = _rig.Record<PurchaseSuccessGameEvent, (string, bool)>(e => (e.ProductId, e.IsTest));
        var savedAtConfirm = new List<bool>();
        // Runs at the moment of confirmation and reads the save file as it is then. Both the
        // transaction id and the player's cars must be in it, so a file with the purchase record
        // alone would not pass.
        _rig.Store.OnConfirm = p => savedAtConfirm.Add(_rig.SavedFile().Contains(p.TransactionId!, StringComparison.Ordinal) && _rig.SavedFile().Contains("\"_cars\"", StringComparison.Ordinal));

        _rig.Buy("cash.small");

        // Two lots share the id: the first in the loaded order is granted.
        Assert.Equal(soft + 500, _rig.Player.SoftMoney);
        Assert.Equal(["fake-1"], _rig.Store.Confirmed);
        // A single entry shows one confirmation, and true shows that the save was already on disk.
        Assert.Equal([true], savedAtConfirm);
        Assert.Equal([("cash.small", true)], successes);
        Assert.Equal("fake-1", Assert.Single(_rig.Session.Service<PurchaseHistory>().Purchases).TransactionId);
        var congratulation = _rig.Session.Service<CongratulationsManager>().PendingCongratulations[^1];
        Assert.Equal("Successful purchase", congratulation.Text);
        Assert.False(_rig.Iap.PurchaseInProgress);
    }

    [Fact]
    public void A_purchase_left_open_by_an_earlier_run_is_restored_at_start_without_the_players_events()
    {
        var store = new FakeStore();
        // The store hands this purchase over at start without a PurchaseProduct call, which is why
        // it does not count as the player's own.
        store.OpenAtStart.Add(("cash.big", "earlier-1"));
        _rig.Restart(store);
        var soft = _rig.Player.SoftMoney;
        var successes = _rig.Record<PurchaseSuccessGameEvent, string>(e => e.ProductId);

        _rig.StartStore();
        _rig.Settle();

        Assert.Equal(soft + 3000, _rig.Player.SoftMoney);
        Assert.Equal(["earlier-1"], store.Confirmed);
        // The goods are granted and confirmed, but no success event is sent and no revenue is
        // reported.
        Assert.Empty(successes);
        Assert.DoesNotContain(_rig.Log.Lines, l => l.Message.StartsWith("[AppMetricaRevenueService]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_transaction_whose_grant_is_saved_is_confirmed_again_without_a_second_grant()
    {
        _rig.StartStore();
        // Confirmation fails after the grant has been saved, which leaves the transaction open in
        // the store.
        _rig.Store.OnConfirm = _ => throw new IOException("the store went away");
        _rig.Buy("cash.big");
        // Read after the purchase, so it already includes the 3000 and a second grant would show
        // as a difference.
        var soft = _rig.Player.SoftMoney;

        var store = new FakeStore();
        // The same id that the fake store gave the first purchase; the saved history is matched by
        // it.
        store.OpenAtStart.Add(("cash.big", "fake-1"));
        // No save is made on the way out, so the new run sees just what the purchase itself had
        // written.
        _rig.Restart(store, save: false);
        _rig.StartStore();
        _rig.Settle();

        Assert.Equal(soft, _rig.Player.SoftMoney);
        Assert.Equal(["fake-1"], store.Confirmed);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "[iap] transaction fake-1 of 'cash.big' was granted already: confirmed without a second grant"));
    }

    [Fact]
    public void A_duplicate_transaction_failure_confirms_the_granted_transaction_and_still_reports_the_failure()
    {
        _rig.StartStore();
        _rig.Buy("cash.big");
        var failures = _rig.Record<PurchaseFailGameEvent, string?>(e => e.ProductId);
        var soft = _rig.Player.SoftMoney;

        // The store answers the second purchase by saying that the transaction exists already.
        _rig.Store.WillFail(PurchaseFailureReason.DuplicateTransaction);
        _rig.Buy("cash.big");

        // The first entry comes from the purchase, the second from handling the failure; the
        // balance below shows that the latter grants nothing.
        Assert.Equal(["fake-1", "fake-1"], _rig.Store.Confirmed);
        Assert.Equal(["cash.big"], failures);
        Assert.Equal(soft, _rig.Player.SoftMoney);
        Assert.False(_rig.Iap.PurchaseInProgress);
    }

    /// <summary>
    /// The flag makes the store fail without naming a product; the failure event then has a null
    /// id.
    /// </summary>
    public static TheoryData<PurchaseFailureReason, bool> Ends => new()
    {
        { PurchaseFailureReason.UserCancelled, false },
        { PurchaseFailureReason.PaymentDeclined, false },
        { PurchaseFailureReason.Unknown, true },
    };

    // Were the mark left set, the next store-delivered purchase would count as the player's and be reported as one.
    [Theory]
    [MemberData(nameof(Ends))]
    public void Every_end_of_a_players_purchase_clears_its_mark(PurchaseFailureReason reason, bool withoutProduct)
    {
        _rig.StartStore();
        var failures = _rig.Record<PurchaseFailGameEvent, string?>(e => e.ProductId);

        _rig.Store.WillFail(reason, withoutProduct);
        _rig.Iap.PurchaseProduct("cash.big", null);

        Assert.False(_rig.Iap.PurchaseInProgress);
        Assert.Equal([withoutProduct ? null : "cash.big"], failures);
    }

    [Fact]
    public void A_failing_revenue_report_is_logged_and_the_purchase_still_granted()
    {
        _rig.Store.PurchasesAreTests = false;
        // The text cannot be parsed as a receipt. The revenue record is still sent, without its
        // receipt entry, and the grant does not depend on it.
        _rig.Store.Receipt = "not json";
        _rig.StartStore();
        var soft = _rig.Player.SoftMoney;

        _rig.Buy("cash.big");

        Assert.Equal(soft + 3000, _rig.Player.SoftMoney);
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "[AppMetricaRevenueService] receipt is not a store receipt: reported without one"));
        var revenue = Assert.Single(_rig.Analytics.Records, r => r.Kind == "revenue");
        Assert.Equal("cash.big", revenue.Name);
        Assert.False(revenue.Map!.ContainsKey("receipt"));
    }

    [Fact]
    public void The_store_starts_without_the_device_id_once_the_wait_is_over()
    {
        var iap = _rig.Iap;
        // The id never arrives in this test, so the start has to go on when the second has passed.
        iap.DeviceIdWait = TimeSpan.FromSeconds(1);

        _rig.Session.Run(iap.InitializeAsync());
        // The store start has a task of its own, so readiness is checked after both have been run.
        _rig.Session.Run(iap.StartTask);

        Assert.True(iap.IsPurchasingInitialized);
        Assert.Null(_rig.Player.AppMetricaKey);
        Assert.True(_rig.Log.Contains(LogLevel.Warning, "[iap] no analytics device id after 1 s: the store starts without it"));
    }

    [Fact]
    public void A_failed_start_leaves_the_fallback_prices_and_no_store()
    {
        var store = new FakeStore { FailStart = (InitializationFailureReason.AppNotKnown, "no app") };
        _rig.Restart(store);

        // With no wait for the device id, the start goes straight to the store's failure.
        _rig.Session.Service<KyIapManager>().DeviceIdWait = TimeSpan.Zero;
        _rig.Session.Run(_rig.Iap.InitializeAsync());
        _rig.Session.Run(_rig.Iap.StartTask);

        Assert.False(_rig.Iap.IsPurchasingInitialized);
        Assert.True(_rig.Log.Contains(LogLevel.Info, "[iap] OnInitializeFailed: no app"));
        Assert.Contains(_rig.Log.Lines, l => l.Level == LogLevel.Exception && l.Message == "Purchase init failed: error=AppNotKnown, message=no app");
        // After a failed start a purchase is refused with the same message as before any start.
        Assert.Equal("[iap] IAP not initialized", Assert.Throws<InvalidOperationException>(() => _rig.Iap.PurchaseProduct("cash.big", null)).Message);
    }

    [Fact]
    public void Products_the_store_does_not_list_are_fetched_once_it_is_ready()
    {
        var store = new FakeStore();
        // The game data has this offer but the store's first list lacks it, so it takes a fetch to
        // make it known.
        store.Unlisted.Add("offer.one");
        _rig.Restart(store);
        var updates = _rig.Record<PurchasingProductsAreUpdatedGameEvent, int>(_ => 1);

        // Before the store is ready a product change does nothing.
        ((Veltrand.Core.GameEventsSubSystem.IGameEventSender)_rig.Session.Bus).SendEmptyEvent<PurchaseProductChangedGameEvent>();
        Assert.Equal(0, store.Fetches);

        _rig.StartStore();

        Assert.Equal(1, store.Fetches);
        Assert.NotNull(store.Products.WithId("offer.one"));
        // Recording began before the start, so two is the total for the whole test.
        Assert.Equal(2, updates.Count);
    }

    // The machine may have no culture data: a decimal point or a decimal comma on the invariant culture.
    private static CultureInfo Culture(string separator)
    {
        // InvariantCulture is read-only; changing the separator on it directly would throw, so a
        // clone is changed.
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = separator == "comma" ? "," : ".";
        return culture;
    }

    /// <summary>
    /// Only decimals that are all zero are cut: 1.000,00 € loses ",00" but keeps its grouping dot,
    /// and 0,99 € stays whole. In ¥1,000 the comma is followed by three digits, so it counts as
    /// grouping. The current culture matters just where the price comes from the data, as in $4,99.
    /// </summary>
    public static TheoryData<string, bool, string?, string> PriceRows => new()
    {
        // Culture, store ready, the store's price text (none: not listed), what a button shows.
        { "point", true, "$2.00", "$2" },
        { "point", true, "0,99 €", "0,99 €" },
        { "point", true, "1.000,00 €", "1.000 €" },
        { "point", true, "¥1,000", "¥1,000" },
        { "point", false, null, "$4.99" },
        { "comma", false, null, "$4,99" },
        { "comma", true, "$2.00", "$2" },
    };

    [Theory]
    [MemberData(nameof(PriceRows))]
    public void Button_prices_come_from_the_store_without_zero_decimals_or_from_the_data(string culture, bool ready, string? storeText, string shown)
    {
        if (storeText != null)
        {
            // The number stays 2 while the text varies by row, so a button showing 0,99 € must
            // have used the text.
            _rig.Store.Prices["cash.small"] = new ProductMetadata(storeText, 2m, "EUR");
        }

        if (ready)
        {
            _rig.StartStore();
        }

        var previous = CultureInfo.CurrentCulture;
        // Set after the store has started, so just the lookup runs under it, and restored in
        // finally because later tests may use the same thread.
        CultureInfo.CurrentCulture = Culture(culture);
        try
        {
            Assert.Equal(shown, _rig.Iap.GetLocalizedPrice("cash.small"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("point", "$9.99")]
    [InlineData("comma", "$9,99")]
    public void An_id_nobody_knows_costs_the_default_price(string culture, string shown)
    {
        // The store is ready, so the default price is due to the unknown id and not to a missing
        // start.
        _rig.StartStore();
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = Culture(culture);
        try
        {
            Assert.Equal(shown, _rig.Iap.GetLocalizedPrice("nobody.knows"));
            Assert.Equal("$", _rig.Iap.LocalizedCurrency("nobody.knows"));
            Assert.Equal(string.Empty, _rig.Iap.GetProductPrice("nobody.knows"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Fact]
    public void The_store_price_gives_the_currency_sign_and_the_iso_code()
    {
        _rig.Store.Prices["cash.small"] = new ProductMetadata("1.000,00 €", 1000m, "EUR");
        // Before the start there is no store price to give, even though the fake already holds
        // one.
        Assert.Null(_rig.Iap.GetProductPrice("cash.small"));

        _rig.StartStore();

        Assert.Equal("€", _rig.Iap.LocalizedCurrency("cash.small"));
        Assert.Equal(1000m, _rig.Iap.PriceDecimal("cash.small"));
        // Only the prefix is checked, which leaves the format of the number open.
        Assert.StartsWith("EUR ", _rig.Iap.GetProductPrice("cash.small"), StringComparison.Ordinal);
    }
}
