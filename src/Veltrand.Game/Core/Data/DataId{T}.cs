using System.Text.Json.Serialization;

namespace Veltrand.Core.Data;

/// <summary>
/// A reference to a data asset by its id, resolved through <see cref="DataBase"/> on first use and then
/// cached in this copy of the value. A zero id is the null reference.
/// </summary>
/// <remarks>
/// Text form (also its JSON form): "" for the null id, else "NAME: 32hexdigits" where NAME is the asset's
/// name, for people only. Equality and hashing use only the id.
/// </remarks>
[JsonConverter(typeof(DataIdJsonConverterFactory))]
public struct DataId<T> : IEquatable<DataId<T>>, IDataId
    where T : DataObject
{
    private T? _asset;
    private readonly Id128 _guid;

    // The id used for comparisons and lookups; equal to _guid in every value made here.
    private readonly Id128 _guid2;
    private readonly string _id;

    /// <summary>A reference to <paramref name="asset"/>, cached; no asset (null or destroyed) gives the null id with an empty name.</summary>
    /// <exception cref="InvalidOperationException">The asset's id is not set.</exception>
    public DataId(T? asset)
    {
        if (!DataObject.IsLive(asset))
        {
            _guid = _guid2 = Id128.Zero;
            _id = string.Empty;
            _asset = null;
            return;
        }

        _guid = _guid2 = asset!.Guid;
        _id = asset.Name;
        _asset = asset;
    }

    /// <summary>A reference by name and id; nothing cached.</summary>
    public DataId(string? name, Id128 guid)
    {
        _guid = _guid2 = guid;
        _id = name ?? string.Empty;
        _asset = null;
    }

    public readonly Id128 Guid => _guid;

    /// <summary>The referenced asset's name (for people); empty when made from an id alone.</summary>
    public readonly string Id => _id ?? string.Empty;

    public readonly bool IsNull => _guid2.IsZero;

    /// <summary>
    /// The asset: the cached one while it is alive, else <see cref="DataBase.GetData{T}(DataId{T})"/>, cached in
    /// this copy. Blocks until loaded; null when nothing has the id.
    /// </summary>
    public T? Asset
    {
        get
        {
            if (DataObject.IsLive(_asset))
            {
                return _asset;
            }

            _asset = DataBase.GetData(this);
            return _asset;
        }
    }

    public static DataId<T> FromGuid(Id128 guid) => new(string.Empty, guid);

    /// <summary>
    /// Reads the text form: the name before the first ":", the trimmed rest as 32 hexadecimal digits.
    /// A text without ":" is the null id.
    /// </summary>
    /// <exception cref="FormatException">The part after ":" is not 32 hexadecimal digits.</exception>
    public static DataId<T> Parse(string? text)
    {
        if (text is null)
        {
            return default;
        }

        var colon = text.IndexOf(':', StringComparison.Ordinal);
        if (colon < 0)
        {
            return default;
        }

        var name = text[..colon];
        var guid = Id128.Parse(text.AsSpan(colon + 1).Trim());
        return new DataId<T>(name, guid);
    }

    /// <summary>The asset without blocking: the cached one while alive, else an awaited lookup (not cached here).</summary>
    public readonly Task<T?> GetAssetAsync() =>
        DataObject.IsLive(_asset) ? Task.FromResult(_asset) : DataBase.GetDataAsync(this);

    public override readonly string ToString() => IsNull ? string.Empty : $"{Id}: {_guid}";

    public readonly bool Equals(DataId<T> other) => _guid2 == other._guid2;

    public override readonly bool Equals(object? obj) => obj is DataId<T> other && Equals(other);

    public override readonly int GetHashCode() => _guid.GetHashCode();

    public static bool operator ==(DataId<T> a, DataId<T> b) => a.Equals(b);

    public static bool operator !=(DataId<T> a, DataId<T> b) => !a.Equals(b);

    public static implicit operator DataId<T>(T? asset) => new(asset);

    public static implicit operator bool(DataId<T> id) => !id.IsNull;

    public static implicit operator T?(DataId<T> id) => id.Asset;
}
