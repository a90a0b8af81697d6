namespace Veltrand.Engine.Entities;

/// <summary>
/// Immutable blobs keyed by a 128-bit id, kept outside any world so that they survive a world's rebuild.
/// Hands out <see cref="BlobHandle{T}"/> references; adding the same id twice is an error, so a handle never
/// changes meaning. Main thread only.
/// </summary>
public sealed class BlobStore
{
    private readonly Dictionary<UInt128, object> _blobs = [];

    public int Count => _blobs.Count;

    /// <summary>Adds a blob under <paramref name="id"/>. The object must not change afterwards.</summary>
    public BlobHandle<T> Add<T>(UInt128 id, T blob)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(blob);
        if (!_blobs.TryAdd(id, blob))
        {
            throw new ArgumentException($"The blob store holds {id:x32} already ({_blobs[id].GetType().Name}).", nameof(id));
        }

        return new BlobHandle<T>(blob);
    }

    /// <summary>Adds a blob that no one looks up by id.</summary>
    public static BlobHandle<T> Wrap<T>(T blob)
        where T : class => new(blob);

    public bool Contains(UInt128 id) => _blobs.ContainsKey(id);

    /// <summary>The blob under <paramref name="id"/>; throws naming the id when it is missing or of another type.</summary>
    public BlobHandle<T> Get<T>(UInt128 id)
        where T : class
    {
        if (!_blobs.TryGetValue(id, out var blob))
        {
            throw new KeyNotFoundException($"The blob store has no blob {id:x32}.");
        }

        return blob is T typed
            ? new BlobHandle<T>(typed)
            : throw new InvalidCastException($"Blob {id:x32} is a {blob.GetType().Name}, not a {typeof(T).Name}.");
    }

    public bool TryGet<T>(UInt128 id, out BlobHandle<T> handle)
        where T : class
    {
        handle = _blobs.TryGetValue(id, out var blob) && blob is T typed ? new BlobHandle<T>(typed) : default;
        return handle.IsCreated;
    }

    /// <summary>The blob as stored, for scene loading by type name.</summary>
    public object? Find(UInt128 id) => _blobs.GetValueOrDefault(id);

    public bool Remove(UInt128 id) => _blobs.Remove(id);

    public void Clear() => _blobs.Clear();
}
