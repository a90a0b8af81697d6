namespace Veltrand.Engine.Store;

/// <summary>The products a store knows, looked up by id.</summary>
public sealed class ProductCollection
{
    private readonly Dictionary<string, Product> _byId = new(StringComparer.Ordinal);
    private readonly List<Product> _all = [];

    public IReadOnlyList<Product> All => _all;

    /// <summary>The product with that id; none when the store does not know it.</summary>
    public Product? WithId(string id) => _byId.GetValueOrDefault(id);

    /// <summary>Adds a product; one already known keeps its first entry.</summary>
    public bool Add(Product product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (!_byId.TryAdd(product.Definition.Id, product))
        {
            return false;
        }

        _all.Add(product);
        return true;
    }
}
