using Veltrand.Engine.Store;

namespace Veltrand.GamePlay.Services;

/// <summary>One kind of product sold through the store: its catalogue entries, its data prices and its grant.</summary>
public interface IPurchaseHandler
{
    /// <summary>Grants the purchase and returns true when the product is this handler's; false otherwise.</summary>
    bool TryHandlePurchase(Purchase purchase, bool isRestore);

    void ActiveConfirm(Purchase purchase);

    /// <summary>Adds the handler's products to <paramref name="catalog"/>; completes at once.</summary>
    Task FillCatalogAsync(ProductCatalog catalog);

    /// <summary>True and the data price when the id is one of the handler's; else false and 9.99.</summary>
    bool GetFallbackPrice(string id, out float price);

    void Unsubscribe();

    /// <summary>A bought product handed to the handlers.</summary>
    public sealed record Purchase(string StoreId, Product Product);
}
