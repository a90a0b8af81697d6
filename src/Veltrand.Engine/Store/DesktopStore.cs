using System.Globalization;
using System.Text.Json;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Store;

/// <summary>
/// The store of the desktop: sells the catalogue at its default prices in US dollars, asks the purchase dialogue,
/// and moves no money (every transaction carries the test flag). Each paid transaction is written to its ledger
/// before the game hears of it, marked when the game confirms it, and handed over again at every start while it is
/// open, so a purchase survives the program being killed at any moment. Main thread.
/// </summary>
public sealed partial class DesktopStore : IStore, IStoreController, IStoreExtensions
{
    public const string LedgerFileName = "store-ledger.json";

    private readonly IPurchaseConfirmation _confirmation;
    private readonly List<LedgerEntry> _ledger;
    private IStoreListener? _listener;

    /// <param name="ledgerPath">The ledger file; made on the first payment.</param>
    /// <param name="confirmation">The purchase dialogue.</param>
    public DesktopStore(string ledgerPath, IPurchaseConfirmation confirmation)
    {
        ArgumentException.ThrowIfNullOrEmpty(ledgerPath);
        LedgerPath = ledgerPath;
        _confirmation = confirmation ?? throw new ArgumentNullException(nameof(confirmation));
        _ledger = ReadLedger(ledgerPath);
    }

    /// <summary>The store on the ledger of the persistent folder.</summary>
    public DesktopStore(DataFolders folders, IPurchaseConfirmation confirmation)
        : this(Path.Combine((folders ?? throw new ArgumentNullException(nameof(folders))).Persistent, LedgerFileName), confirmation)
    {
    }

    public string StoreName => "DesktopStore";

    public string LedgerPath { get; }

    public ProductCollection Products { get; } = new();

    /// <summary>Makes the id of each new transaction; unique ids from the system by default (tools seed them to repeat a run).</summary>
    public Func<string> TransactionIds { get; set; } = static () => "desktop-" + Guid.NewGuid().ToString("N");

    /// <summary>Every transaction paid, oldest first.</summary>
    public IReadOnlyList<StoreTransaction> Transactions => [.. _ledger.Select(e => new StoreTransaction(e.Id, e.Product, e.Confirmed))];

    /// <summary>Transactions paid and not yet confirmed, oldest first.</summary>
    public IReadOnlyList<string> OpenTransactions => [.. _ledger.Where(e => !e.Confirmed).Select(e => e.Id)];

    /// <summary>The price text of a catalogue price: "$" and two decimals, whatever the culture.</summary>
    public static string PriceText(decimal price) => "$" + price.ToString("0.00", CultureInfo.InvariantCulture);

    public void Initialize(IStoreListener listener, ProductCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(catalog);
        if (_listener != null)
        {
            listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable, "the store is started already");
            return;
        }

        foreach (var item in catalog.Items)
        {
            Products.Add(new Product(item.Definition, new ProductMetadata(PriceText(item.DefaultPrice), item.DefaultPrice, "USD")));
        }

        if (Products.All.Count == 0)
        {
            listener.OnInitializeFailed(InitializationFailureReason.NoProductsAvailable, "the catalogue is empty");
            return;
        }

        _listener = listener;
        listener.OnInitialized(this, this);

        // Paid before an earlier run ended, never confirmed: the game gets them again.
        foreach (var entry in _ledger.Where(e => !e.Confirmed).ToList())
        {
            if (Products.WithId(entry.Product) is { } product)
            {
                Log.Info($"[store] handing over open transaction {entry.Id} of '{entry.Product}' again");
                Deliver(product, entry);
            }
            else
            {
                Log.Warning($"[store] open transaction {entry.Id} names '{entry.Product}', which the catalogue no longer has");
            }
        }
    }

    public void InitiatePurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var listener = _listener ?? throw new InvalidOperationException("[store] not started");
        PurchaseAsync(listener, product).Forget();
    }

    public void ConfirmPendingPurchase(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        var entry = _ledger.Find(e => e.Id == product.TransactionId);
        if (entry == null || entry.Confirmed)
        {
            Log.Warning($"[store] nothing open to confirm for '{product.Definition.Id}' (transaction '{product.TransactionId}')");
            return;
        }

        entry.Confirmed = true;
        WriteLedger();
        Log.Info($"[store] confirmed {entry.Id} of '{entry.Product}'");
    }

    public void FetchAdditionalProducts(IReadOnlyCollection<ProductDefinition> products, Action onSuccess, Action<InitializationFailureReason, string?> onFailure)
    {
        ArgumentNullException.ThrowIfNull(products);
        ArgumentNullException.ThrowIfNull(onSuccess);
        ArgumentNullException.ThrowIfNull(onFailure);
        var unknown = products.Where(p => Products.WithId(p.Id) == null).Select(p => p.Id).ToList();
        if (unknown.Count > 0)
        {
            onFailure(InitializationFailureReason.NoProductsAvailable, "not in the desktop catalogue: " + string.Join(", ", unknown));
            return;
        }

        onSuccess();
    }

    private async Task PurchaseAsync(IStoreListener listener, Product requested)
    {
        var product = Products.WithId(requested.Definition.Id);
        if (product == null)
        {
            listener.OnPurchaseFailed(requested, PurchaseFailureReason.ProductUnavailable, "not in the desktop catalogue");
            return;
        }

        if (_ledger.Find(e => !e.Confirmed && e.Product == product.Definition.Id) is { } open)
        {
            listener.OnPurchaseFailed(Copy(product, open), PurchaseFailureReason.ExistingPurchasePending, "transaction " + open.Id + " is still open");
            return;
        }

        if (product.Definition.Type == ProductType.NonConsumable && _ledger.Find(e => e.Product == product.Definition.Id) is { } owned)
        {
            listener.OnPurchaseFailed(Copy(product, owned), PurchaseFailureReason.DuplicateTransaction, "bought already in " + owned.Id);
            return;
        }

        PurchaseAnswer answer;
        try
        {
            answer = await _confirmation.AskAsync(product);
        }
        catch (Exception e)
        {
            Log.Exception("[store] the purchase dialogue failed: " + e.Message, e);
            listener.OnPurchaseFailed(product, PurchaseFailureReason.Unknown, e.Message);
            return;
        }

        if (answer != PurchaseAnswer.Buy)
        {
            listener.OnPurchaseFailed(
                product,
                answer == PurchaseAnswer.Cancel ? PurchaseFailureReason.UserCancelled : PurchaseFailureReason.PaymentDeclined,
                answer == PurchaseAnswer.Cancel ? "the player cancelled" : "the payment was declined");
            return;
        }

        var entry = new LedgerEntry { Id = TransactionIds(), Product = product.Definition.Id, Time = PlatformClock.UtcNow };
        _ledger.Add(entry);
        try
        {
            WriteLedger();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not on record, so not paid.
            _ledger.Remove(entry);
            Log.Exception("[store] the ledger could not be written: " + e.Message, e);
            listener.OnPurchaseFailed(product, PurchaseFailureReason.PurchasingUnavailable, "the ledger could not be written");
            return;
        }

        Log.Info($"[store] paid {entry.Id} for '{entry.Product}'");
        Deliver(product, entry);
    }

    private void Deliver(Product product, LedgerEntry entry)
    {
        var copy = Copy(product, entry);
        if (_listener!.ProcessPurchase(copy) == PurchaseProcessingResult.Complete && !entry.Confirmed)
        {
            ConfirmPendingPurchase(copy);
        }
    }

    private Product Copy(Product product, LedgerEntry entry)
    {
        var json = JsonSerializer.Serialize(new Dictionary<string, string> { ["orderId"] = entry.Id, ["productId"] = entry.Product });
        var payload = JsonSerializer.Serialize(new Dictionary<string, string> { ["Json"] = json, ["Signature"] = string.Empty });
        return product.ForTransaction(entry.Id, new StoreReceipt(StoreName, entry.Id, payload).ToJson(), isTest: true);
    }
}
