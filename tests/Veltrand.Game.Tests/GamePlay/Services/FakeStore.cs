using Veltrand.Engine.Store;

namespace Veltrand.Game.Tests.GamePlay.Services;

/// <summary>
/// A store whose answers a test scripts: prices per product, a failed start, products left out of the first
/// listing (for fetches), the outcome of each purchase in turn, and transactions left open by an earlier run.
/// Records what it was asked to confirm.
/// </summary>
internal sealed class FakeStore : IStore, IStoreController, IStoreExtensions
{
    private readonly Queue<Outcome> _outcomes = new();
    private IStoreListener? _listener;
    private ProductCatalog? _catalog;
    private int _transactions;

    public string StoreName => "FakeStore";

    public ProductCollection Products { get; } = new();

    /// <summary>Price texts, numbers and ISO codes by product id; others are "$" and the catalogue price in USD.</summary>
    public Dictionary<string, ProductMetadata> Prices { get; } = [];

    /// <summary>Fails the start with this reason and message.</summary>
    public (InitializationFailureReason Reason, string? Message)? FailStart { get; set; }

    /// <summary>Products the first listing leaves out; a fetch lists them.</summary>
    public HashSet<string> Unlisted { get; } = [];

    public bool FetchFails { get; set; }

    public int Fetches { get; private set; }

    /// <summary>Transactions (product, id) handed over at the start, as left open by an earlier run.</summary>
    public List<(string Product, string Transaction)> OpenAtStart { get; } = [];

    public bool PurchasesAreTests { get; set; } = true;

    /// <summary>Receipt text of the next transactions; a store receipt when none.</summary>
    public string? Receipt { get; set; }

    public List<string> Confirmed { get; } = [];

    /// <summary>Runs at each confirmation, before it is recorded.</summary>
    public Action<Product>? OnConfirm { get; set; }

    public int Started { get; private set; }

    public void Initialize(IStoreListener listener, ProductCatalog catalog)
    {
        Started++;
        _listener = listener;
        _catalog = catalog;
        if (FailStart is { } fail)
        {
            listener.OnInitializeFailed(fail.Reason, fail.Message);
            return;
        }

        foreach (var item in catalog.Items.Where(i => !Unlisted.Contains(i.Id)))
        {
            Products.Add(Make(item));
        }

        listener.OnInitialized(this, this);
        foreach (var (product, transaction) in OpenAtStart)
        {
            Hand(Products.WithId(product)!, transaction);
        }
    }

    /// <summary>The next purchase is bought (with a new transaction id).</summary>
    public void WillBuy() => _outcomes.Enqueue(new Outcome(null, false));

    public void WillFail(PurchaseFailureReason reason, bool withoutProduct = false) => _outcomes.Enqueue(new Outcome(reason, withoutProduct));

    public void InitiatePurchase(Product product)
    {
        var outcome = _outcomes.TryDequeue(out var next) ? next : new Outcome(null, false);
        if (outcome.Failure is { } reason)
        {
            var transaction = reason == PurchaseFailureReason.DuplicateTransaction ? "fake-" + _transactions : null;
            _listener!.OnPurchaseFailed(outcome.WithoutProduct ? null : transaction == null ? product : product.ForTransaction(transaction, null, PurchasesAreTests), reason, "scripted");
            return;
        }

        Hand(product, "fake-" + ++_transactions);
    }

    public void ConfirmPendingPurchase(Product product)
    {
        OnConfirm?.Invoke(product);
        Confirmed.Add(product.TransactionId ?? product.Definition.Id);
    }

    public void FetchAdditionalProducts(IReadOnlyCollection<ProductDefinition> products, Action onSuccess, Action<InitializationFailureReason, string?> onFailure)
    {
        Fetches++;
        if (FetchFails)
        {
            onFailure(InitializationFailureReason.NoProductsAvailable, "scripted");
            return;
        }

        foreach (var definition in products)
        {
            Unlisted.Remove(definition.Id);
            Products.Add(Make(_catalog!.Items.First(i => i.Id == definition.Id)));
        }

        onSuccess();
    }

    private void Hand(Product product, string transaction) =>
        _listener!.ProcessPurchase(product.ForTransaction(transaction, Receipt ?? new StoreReceipt(StoreName, transaction, "{\"Json\":\"{}\",\"Signature\":\"sig\"}").ToJson(), PurchasesAreTests));

    private Product Make(CatalogItem item) =>
        new(item.Definition, Prices.TryGetValue(item.Id, out var price) ? price : new ProductMetadata(DesktopStore.PriceText(item.DefaultPrice), item.DefaultPrice, "USD"));

    private readonly record struct Outcome(PurchaseFailureReason? Failure, bool WithoutProduct);
}
