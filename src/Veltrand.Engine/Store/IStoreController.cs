namespace Veltrand.Engine.Store;

/// <summary>What a started store offers the game: its products, purchases, confirmations and further fetches. Main thread.</summary>
public interface IStoreController
{
    ProductCollection Products { get; }

    /// <summary>Starts the store's purchase dialogue; the answer comes through the listener.</summary>
    void InitiatePurchase(Product product);

    /// <summary>Closes the open transaction of a product handed over as pending.</summary>
    void ConfirmPendingPurchase(Product product);

    /// <summary>Asks the store for products it does not list yet.</summary>
    void FetchAdditionalProducts(IReadOnlyCollection<ProductDefinition> products, Action onSuccess, Action<InitializationFailureReason, string?> onFailure);
}
