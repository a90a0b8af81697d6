using Veltrand.Core.Data;

namespace Veltrand.Ecs.Blobs;

/// <summary>Makes blob references from the managed side's data assets and ids.</summary>
public static class BlobRefExtensions
{
    /// <summary>
    /// A reference to the blob baked from <paramref name="asset"/>, named "Blob: NAME: TYPE" (the asset's
    /// name and its type's full name, cut to the reference's fixed text). Null, or an asset without an id,
    /// gives the null reference.
    /// </summary>
    public static BlobRef<TBlob> ToBlobRef<TBlob>(this DataObject? asset)
        where TBlob : class, IBlobData
    {
        if (asset is null || !asset.IsGuidValid)
        {
            return default;
        }

        return new BlobRef<TBlob>(asset.Guid, Describe(asset.Name, asset.GetType()));
    }

    /// <summary>
    /// A reference to the blob of the asset <paramref name="id"/> names; the asset is loaded for its name
    /// when it is not cached yet. A null id gives the null reference; an id whose asset cannot be found
    /// keeps the id and is named after the id's own text, so its later failed resolution says which.
    /// </summary>
    public static BlobRef<TBlob> ToBlobRef<TBlob, TData>(this DataId<TData> id)
        where TBlob : class, IBlobData
        where TData : DataObject
    {
        if (id.IsNull)
        {
            return default;
        }

        var asset = id.Asset;
        return asset is null
            ? new BlobRef<TBlob>(id.Guid, Describe(id.Id, typeof(TData)))
            : new BlobRef<TBlob>(id.Guid, Describe(asset.Name, asset.GetType()));
    }

    private static string Describe(string name, Type type) => "Blob: " + name + ": " + type.FullName;
}
