namespace Veltrand.Engine.Store;

/// <summary>The products the game asks a store to sell, in the order they were added.</summary>
public sealed class ProductCatalog
{
    private readonly List<CatalogItem> _items = [];

    public IReadOnlyList<CatalogItem> Items => _items;

    public CatalogItem Add(string id, ProductType type, decimal defaultPrice)
    {
        var item = new CatalogItem(id, type, defaultPrice);
        _items.Add(item);
        return item;
    }
}
