using System.Collections.Immutable;
using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The blobs baked from the assets of one set of labels, sorted ascending in the id order of
/// <see cref="Id128.CompareTo"/> (fourth word first), one entry per id: what a data-blob scene's index holds.
/// Immutable; it lives outside any world, so one bake serves every race.
/// </summary>
public sealed class DataBlobSet
{
    public DataBlobSet(IReadOnlyList<string> labels, IEnumerable<DataBlobEntry> entries)
    {
        Labels = [.. labels];
        var sorted = entries.OrderBy(e => e.Guid).ToImmutableArray();
        for (var i = 1; i < sorted.Length; i++)
        {
            if (sorted[i].Guid == sorted[i - 1].Guid)
            {
                throw new ArgumentException($"Two blobs share the id {sorted[i].Guid}: {sorted[i - 1].DataTypeName} '{sorted[i - 1].Name}' and {sorted[i].DataTypeName} '{sorted[i].Name}'", nameof(entries));
            }
        }

        Entries = sorted;
        _handles = [.. sorted.Select(e => BlobStore.Wrap<object>(e.Blob))];
    }

    private readonly BlobHandle<object>[] _handles;

    /// <summary>The labels the baked assets carry, every one of them.</summary>
    public ImmutableArray<string> Labels { get; }

    /// <summary>Sorted ascending by id.</summary>
    public ImmutableArray<DataBlobEntry> Entries { get; }

    public int Count => Entries.Length;

    /// <summary>The blob with this id when it is a <typeparamref name="T"/>; null otherwise. Logarithmic, allocation-free.</summary>
    public T? Find<T>(Id128 guid)
        where T : class, IBlobData
    {
        var entries = Entries;
        int lo = 0, hi = entries.Length - 1;
        while (lo <= hi)
        {
            var mid = lo + ((hi - lo) >> 1);
            var c = entries[mid].Guid.CompareTo(guid);
            if (c == 0)
            {
                return entries[mid].Blob as T;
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

        return null;
    }

    /// <summary>
    /// Creates the data-base entity of a data-blob scene in <paramref name="manager"/>'s world: the
    /// <see cref="DataBaseEcs"/> tag, the sorted id buffer and the parallel entry buffer. The blobs are shared,
    /// not copied; they outlive the world.
    /// </summary>
    public Entity CreateDataBaseEntity(EntityManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        var entity = manager.CreateEntity();
        AddDataBase(manager, entity);
        return entity;
    }

    /// <summary>Makes <paramref name="entity"/> the data-base entity: the tag and both index buffers (replacing any it had).</summary>
    public void AddDataBase(EntityManager manager, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(manager);
        manager.AddComponent<DataBaseEcs>(entity);
        var ids = manager.AddBuffer<DataBlobItemHashEcs>(entity);
        ids.Clear();
        ids.EnsureCapacity(Count);
        for (var i = 0; i < Count; i++)
        {
            ids.Add(Entries[i].Guid);
        }

        var items = manager.AddBuffer<DataBlobRefItemEcs>(entity);
        items.Clear();
        items.EnsureCapacity(Count);
        for (var i = 0; i < Count; i++)
        {
            var e = Entries[i];
            items.Add(new DataBlobRefItemEcs { Guid = e.Guid, TypeHash = e.TypeHash, BlobHandle = _handles[i], Name = e.Name, DataTypeName = e.DataTypeName });
        }
    }

    /// <summary>Every blob of <typeparamref name="T"/>, in index order.</summary>
    public IEnumerable<T> OfType<T>()
        where T : class, IBlobData => Entries.Select(e => e.Blob).OfType<T>();
}
