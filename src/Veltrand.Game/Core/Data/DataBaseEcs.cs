using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Core.Data;

/// <summary>
/// Tag of the data-base entity: the one entity that carries the index of every baked data blob, a
/// <see cref="DataBlobItemHashEcs"/> buffer of ids sorted ascending (the <see cref="Id128"/> word order) and a
/// parallel <see cref="DataBlobRefItemEcs"/> buffer of entries. Systems that need blobs require it for update.
/// </summary>
public struct DataBaseEcs : IComponentData
{
    /// <summary>
    /// The blob baked for <paramref name="id"/> as a <typeparamref name="TBlob"/>, or the empty handle when the
    /// id is not in the index, the entity carries no index, or the stored blob is of another type (logged: a
    /// blob is never handed out as a type it is not). Logarithmic in the number of blobs; allocates nothing.
    /// </summary>
    public static BlobHandle<TBlob> FindDataBlob<TBlob>(EntityManager manager, Entity dataBase, Id128 id)
        where TBlob : class
    {
        if (!manager.HasBuffer<DataBlobItemHashEcs>(dataBase) || !manager.HasBuffer<DataBlobRefItemEcs>(dataBase))
        {
            return default;
        }

        var hashes = manager.GetBuffer<DataBlobItemHashEcs>(dataBase).AsSpan();
        var position = IndexOf(hashes, id);
        if (position < 0)
        {
            return default;
        }

        var entries = manager.GetBuffer<DataBlobRefItemEcs>(dataBase);
        if (position >= entries.Length)
        {
            Log.Error($"[data] blob index is broken: id {id} is entry {position} of {hashes.Length} ids but of only {entries.Length} blob entries");
            return default;
        }

        ref var entry = ref entries[position];
        if (entry.Guid != id || !entry.BlobHandle.IsCreated)
        {
            return default;
        }

        if (entry.BlobHandle.Value is not TBlob blob)
        {
            Log.Error($"[data] blob {id} ({entry.Name}) is a {entry.DataTypeName} blob ({entry.BlobHandle.Value.GetType().Name}), not a {typeof(TBlob).Name}");
            return default;
        }

        return new BlobHandle<TBlob>(blob);
    }

    /// <summary>Position of <paramref name="id"/> in ids sorted ascending, or -1 when it is not among them.</summary>
    public static int IndexOf(ReadOnlySpan<DataBlobItemHashEcs> sorted, Id128 id)
    {
        var lo = 0;
        var hi = sorted.Length - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var c = sorted[mid].Hash.CompareTo(id);
            if (c == 0)
            {
                return mid;
            }

            if (c < 0)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return -1;
    }

    /// <summary>
    /// The value a baker stores in <see cref="DataBlobRefItemEcs.TypeHash"/> for a blob of <paramref name="blobType"/>:
    /// FNV-1a over the type's full name, so it is the same in every run and process.
    /// </summary>
    public static ulong TypeHashOf(Type blobType)
    {
        ArgumentNullException.ThrowIfNull(blobType);
        var hash = 14695981039346656037UL;
        foreach (var c in blobType.FullName ?? blobType.Name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }

        return hash;
    }
}
