namespace Veltrand.Engine.Rendering;

/// <summary>The live components of one kind, in the order they went live.</summary>
public sealed class LiveSet<T>
    where T : class
{
    private readonly List<T> _items = [];

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    internal void Set(T item, bool live)
    {
        if (live)
        {
            _items.Add(item);
        }
        else
        {
            _items.Remove(item);
        }
    }
}
