namespace Veltrand.Engine.Store;

/// <summary>One product of a store catalogue: id, type, the price for the store's default price field and its payouts.</summary>
public sealed class CatalogItem
{
    public CatalogItem(string id, ProductType type, decimal defaultPrice)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        Id = id;
        Type = type;
        DefaultPrice = defaultPrice;
    }

    public string Id { get; }

    public ProductType Type { get; }

    public decimal DefaultPrice { get; }

    public List<PayoutDefinition> Payouts { get; } = [];

    public ProductDefinition Definition => new(Id, Type);
}
