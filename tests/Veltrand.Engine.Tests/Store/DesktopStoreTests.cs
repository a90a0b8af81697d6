/*
 * Checks the desktop store's purchase cycle against a ledger file in a temporary folder. A
 * purchase asks the scripted dialogue, is written to the ledger and goes to the listener, which
 * leaves it pending until the test confirms it. Starting another store on the same path plays the
 * part of a restart, so what survives has to come from the file. The nested Listener records the
 * callbacks that the tests then compare.
 */
using Veltrand.Engine.Store;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.Store;

public sealed class DesktopStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder, dialogue and listener
    /// are not shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly ScriptedPurchaseConfirmation _dialog = new();
    private readonly Listener _listener = new();

    public void Dispose() => _folder.Dispose();

    private string Ledger => Path.Combine(_folder.Path, DesktopStore.LedgerFileName);

    private static ProductCatalog Catalog()
    {
        var catalog = new ProductCatalog();
        catalog.Add("cash.small", ProductType.Consumable, 0.99m);
        catalog.Add("offer.one", ProductType.NonConsumable, 2.5m);
        return catalog;
    }

    /// <summary>
    /// Initialize already hands open transactions to the listener, so a test that restarts the
    /// store passes a new listener to tell the second delivery from the first.
    /// </summary>
    private DesktopStore Start(Listener? listener = null)
    {
        var store = new DesktopStore(Ledger, _dialog);
        store.Initialize(listener ?? _listener, Catalog());
        return store;
    }

    [Fact]
    public void Products_cost_the_catalogue_price_in_dollars()
    {
        var store = Start();

        Assert.Equal(
            [("$0.99", 0.99m, "USD"), ("$2.50", 2.5m, "USD")],
            store.Products.All.Select(p => (p.Metadata.LocalizedPriceString, p.Metadata.LocalizedPrice, p.Metadata.IsoCurrencyCode)));
        Assert.True(_listener.Initialized);
    }

    [Fact]
    public void A_payment_is_on_the_ledger_before_the_game_hears_of_it_and_marked_at_confirmation()
    {
        var store = Start();
        // The callback runs inside ProcessPurchase, so the file is read at the very moment the
        // game is told. Listener adds the product only after this check, so a failed check would
        // also leave Processed empty and be caught by Assert.Single below.
        _listener.OnProcess = p => Assert.Contains(p.TransactionId!, File.ReadAllText(Ledger), StringComparison.Ordinal);

        store.InitiatePurchase(store.Products.WithId("cash.small")!);

        var bought = Assert.Single(_listener.Processed);
        Assert.True(bought.IsTest);
        Assert.Equal([bought.TransactionId!], store.OpenTransactions);
        Assert.Equal(bought.TransactionId, StoreReceipt.TryParse(bought.Receipt)!.TransactionID);
        store.ConfirmPendingPurchase(bought);
        Assert.Empty(store.OpenTransactions);
        // A store built on the same file, without Initialize, already knows its open transactions;
        // finding none shows that the confirmation reached the disk and not just the first store's
        // memory.
        Assert.Empty(new DesktopStore(Ledger, _dialog).OpenTransactions);
    }

    [Fact]
    public void An_open_transaction_is_handed_over_again_at_every_start_until_confirmed()
    {
        var store = Start();
        store.InitiatePurchase(store.Products.WithId("cash.small")!);
        var paid = _listener.Processed[0].TransactionId;

        var again = new Listener();
        var restarted = Start(again);
        // The transaction id must be the one from the first run. A new id would make one payment
        // look like two.
        Assert.Equal([paid], again.Processed.Select(p => p.TransactionId));

        restarted.ConfirmPendingPurchase(again.Processed[0]);
        var third = new Listener();
        Start(third);
        Assert.Empty(third.Processed);
    }

    /// <summary>
    /// Each row pairs an answer of the dialogue with the failure reason the listener must be given.
    /// </summary>
    public static TheoryData<PurchaseAnswer, PurchaseFailureReason> Refusals => new()
    {
        { PurchaseAnswer.Cancel, PurchaseFailureReason.UserCancelled },
        { PurchaseAnswer.Decline, PurchaseFailureReason.PaymentDeclined },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_dialogue_pays_nothing(PurchaseAnswer answer, PurchaseFailureReason reason)
    {
        var store = Start();
        _dialog.Enqueue(answer);

        store.InitiatePurchase(store.Products.WithId("cash.small")!);

        Assert.Equal([("cash.small", reason)], _listener.Failed);
        Assert.Empty(_listener.Processed);
        // No file at all may exist: a refusal is not recorded, and starting the store does not
        // create the ledger either.
        Assert.False(File.Exists(Ledger));
    }

    [Fact]
    public void A_product_with_an_open_transaction_and_an_owned_one_cannot_be_bought_again()
    {
        var store = Start();
        store.InitiatePurchase(store.Products.WithId("cash.small")!);
        store.InitiatePurchase(store.Products.WithId("offer.one")!);
        // Only the second purchase, offer.one, is confirmed. That leaves cash.small open and
        // offer.one owned, the two states that the attempts below run into.
        store.ConfirmPendingPurchase(_listener.Processed[1]);

        store.InitiatePurchase(store.Products.WithId("cash.small")!);
        store.InitiatePurchase(store.Products.WithId("offer.one")!);

        // The reasons differ by state: an unconfirmed purchase is reported as pending, a confirmed
        // non-consumable as a duplicate. Processed stays at 2, so neither attempt reached the
        // listener as a payment.
        Assert.Equal([("cash.small", PurchaseFailureReason.ExistingPurchasePending), ("offer.one", PurchaseFailureReason.DuplicateTransaction)], _listener.Failed);
        Assert.Equal(2, _listener.Processed.Count);
    }

    [Fact]
    public void A_damaged_ledger_is_kept_aside_and_the_store_starts_without_it()
    {
        File.WriteAllText(Ledger, "{ not json");

        var store = Start();

        Assert.Empty(store.OpenTransactions);
        // The unreadable text is kept unchanged under a second name, so the payments it may hold
        // can still be examined.
        Assert.Equal("{ not json", File.ReadAllText(Ledger + ".damaged"));
    }

    [Fact]
    public void A_product_outside_the_catalogue_cannot_be_fetched()
    {
        var store = Start();
        string? message = null;

        // Both callbacks write to the same variable, so a wrong success would show up as
        // "fetched". The message is read directly after the call, so the answer must come before
        // it returns.
        store.FetchAdditionalProducts([new ProductDefinition("later.lot", ProductType.Consumable)], () => message = "fetched", (_, m) => message = m);

        Assert.Equal("not in the desktop catalogue: later.lot", message);
    }

    private sealed class Listener : IStoreListener
    {
        public bool Initialized { get; private set; }

        public List<Product> Processed { get; } = [];

        public List<(string, PurchaseFailureReason)> Failed { get; } = [];

        public Action<Product>? OnProcess { get; set; }

        public void OnInitialized(IStoreController controller, IStoreExtensions extensions) => Initialized = true;

        public void OnInitializeFailed(InitializationFailureReason reason, string? message)
        {
        }

        public PurchaseProcessingResult ProcessPurchase(Product product)
        {
            // The hook runs before the product is recorded, so it sees the moment of delivery, and
            // an exception in it leaves Processed unchanged.
            OnProcess?.Invoke(product);
            Processed.Add(product);
            // Pending keeps the transaction open until ConfirmPendingPurchase is called, which the
            // restart and repeat-purchase tests depend on.
            return PurchaseProcessingResult.Pending;
        }

        public void OnPurchaseFailed(Product? product, PurchaseFailureReason reason, string? message) => Failed.Add((product!.Definition.Id, reason));
    }
}
