using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

public readonly partial struct BlobRef<T>
{
    /// <summary>
    /// The blob, read-only, through <see cref="ResolveBlob"/>: resolved on every call, nothing cached.
    /// </summary>
    /// <exception cref="InvalidOperationException">The reference resolves to nothing (also logged).</exception>
    public T Value
    {
        get
        {
            var handle = ResolveBlob();
            return handle.IsCreated
                ? handle.Value
                : throw new InvalidOperationException("blob not found: " + Guid + ", " + Name);
        }
    }

    /// <summary>
    /// The blob with this id in the data-blob index of the running world; the empty handle for a null
    /// reference (silently) and for an id that is not there, is a blob of another type, or has no running
    /// world or index to look in (each logged as "blob not found: ID, NAME"). A binary search per call,
    /// no allocation on success.
    /// </summary>
    public BlobHandle<T> ResolveBlob()
    {
        if (IsNull)
        {
            return default;
        }

        var handle = default(BlobHandle<T>);
        var world = WorldUnmanagedAccess.World;
        var dataBase = DataBaseAccess.Entity;
        if (world is { IsDisposed: false } && world.EntityManager.Exists(dataBase))
        {
            handle = DataBaseEcs.FindDataBlob<T>(world.EntityManager, dataBase, Guid);
        }

        if (!handle.IsCreated)
        {
            Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "blob not found: {0}, {1}", Guid, Name));
        }

        return handle;
    }

    /// <summary>The same as <see cref="ResolveBlob"/>.</summary>
    public static implicit operator BlobHandle<T>(BlobRef<T> reference) => reference.ResolveBlob();
}
