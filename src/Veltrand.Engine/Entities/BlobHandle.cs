namespace Veltrand.Engine.Entities;

/// <summary>
/// A read-only reference to an immutable blob object held by a <see cref="BlobStore"/>. Copying the handle
/// shares the blob; many entities may point to the same one. The default handle refers to nothing.
/// </summary>
/// <typeparam name="T">The blob type; its instances must not change after they are added to the store.</typeparam>
public readonly struct BlobHandle<T> : IEquatable<BlobHandle<T>>
    where T : class
{
    private readonly T? _value;

    public BlobHandle(T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        _value = value;
    }

    public bool IsCreated => _value is not null;

    /// <summary>The blob. Throws when the handle refers to nothing.</summary>
    public T Value => _value ?? throw new InvalidOperationException($"The blob handle of {typeof(T).Name} refers to no blob.");

    public bool Equals(BlobHandle<T> other) => ReferenceEquals(_value, other._value);

    public override bool Equals(object? obj) => obj is BlobHandle<T> other && Equals(other);

    public override int GetHashCode() => _value is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_value);

    public static bool operator ==(BlobHandle<T> left, BlobHandle<T> right) => left.Equals(right);

    public static bool operator !=(BlobHandle<T> left, BlobHandle<T> right) => !left.Equals(right);

    public override string ToString() => IsCreated ? $"BlobHandle<{typeof(T).Name}>" : $"BlobHandle<{typeof(T).Name}>(none)";
}
