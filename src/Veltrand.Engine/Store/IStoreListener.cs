namespace Veltrand.Engine.Store;

/// <summary>How a store answers the game; every call comes on the main thread.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A product was bought (or is handed over again while its transaction is still open).</summary>
    PurchaseProcessingResult ProcessPurchase(Product product);

    /// <summary>A purchase failed; <paramref name="product"/> is none when the store could not name it.</summary>
    void OnPurchaseFailed(Product? product, PurchaseFailureReason reason, string? message);
}
