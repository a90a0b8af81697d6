using System.Text.Json.Serialization;
using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Names one baked blob by the 128-bit id of the data asset it was baked from, plus a readable name for
/// error messages. A plain value: it holds no object, so it can sit in components and in other blobs and
/// be stored and loaded as it is. An all-zero id is the null reference.
/// </summary>
public readonly partial struct BlobRef<T>
    where T : class, IBlobData
{
    /// <summary>Bytes of the fixed text that <see cref="Name"/> fits in.</summary>
    public const int NameBytes = 128;

    private readonly string? _name;

    /// <param name="guid">The blob's id.</param>
    /// <param name="name">For messages only; cut to <see cref="NameBytes"/>.</param>
    [JsonConstructor]
    public BlobRef(Id128 guid, string? name)
    {
        Guid = guid;
        _name = FixedText.Fit(name, NameBytes);
    }

    public static BlobRef<T> Null => default;

    public Id128 Guid { get; }

    /// <summary>Readable name used in the message of a failed resolution; empty in a null reference.</summary>
    public string Name => _name ?? string.Empty;

    public bool IsNull => Guid.IsZero;

    /// <summary>True when the id is set; resolves nothing.</summary>
    public static implicit operator bool(BlobRef<T> reference) => !reference.IsNull;

    public override string ToString() => IsNull ? "BlobRef<" + typeof(T).Name + ">(null)" : Name + " (" + Guid + ")";
}
