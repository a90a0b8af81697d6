using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Requesting a batch of entity templates for <see cref="PrefabBatchLoaderSystem"/>, and finding a loaded
/// template in a batch. Main thread, inside system updates.
/// </summary>
public static class PrefabLoaderSystemExtensions
{
    /// <summary>Bytes of the fixed texts of a batch's and an item's name.</summary>
    public const int NameBytes = 128;

    /// <summary>
    /// Records through <paramref name="buffer"/> a request on the entity <paramref name="batch"/> for every
    /// template of <paramref name="prefabs"/>, in order; <paramref name="callback"/> is notified when all are in.
    /// </summary>
    public static void RequestLoadPrefabs(this EntityCommandBuffer buffer, Entity batch, Callback callback, IReadOnlyList<PrefabBatchItemLoadRequestEcs> prefabs, string name)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        ArgumentNullException.ThrowIfNull(prefabs);
        Log.Info("[pbl] loading prefab batch '" + name + "'");
        buffer.AddBuffer<PrefabBatchItemLoadRequestEcs>(batch);
        foreach (var prefab in prefabs)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[pbl] loading prefab '{0}'", prefab.Name));
            buffer.AppendToBuffer(batch, prefab with { Name = FixedText.Fit(prefab.Name, NameBytes) });
        }

        buffer.AddComponent(batch, new PrefabBatchLoadRequestEcs { Callback = callback, Name = FixedText.Fit(name, NameBytes) });
    }

    /// <summary>The same with nobody to notify.</summary>
    public static void RequestLoadPrefabs(this EntityCommandBuffer buffer, Entity batch, IReadOnlyList<PrefabBatchItemLoadRequestEcs> prefabs, string name) =>
        buffer.RequestLoadPrefabs(batch, default(Callback), prefabs, name);

    /// <summary>The same, adding a <typeparamref name="T"/> to <paramref name="loadListener"/> when every template is in.</summary>
    public static void RequestLoadPrefabs<T>(this EntityCommandBuffer buffer, Entity batch, Entity loadListener, IReadOnlyList<PrefabBatchItemLoadRequestEcs> prefabs, string name)
        where T : IComponentData =>
        buffer.RequestLoadPrefabs(batch, Callback.Create<T>(loadListener), prefabs, name);

    /// <summary>
    /// The loaded template of the first item that requested <paramref name="prefabRef"/>; the null entity (logged)
    /// when no item did. An item not loaded yet gives the null entity too.
    /// </summary>
    public static Entity ResolvePrefab(this DynamicBuffer<PrefabBatchItemLoadRequestEcs> buffer, UInt128 prefabRef, string name)
    {
        foreach (ref readonly var item in buffer.AsSpan())
        {
            if (item.PrefabReference == prefabRef)
            {
                return item.Prefab;
            }
        }

        return NotResolved(name, prefabRef.ToString("x32", CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// The loaded template of the first item whose key is <paramref name="prefabKey"/>; items without a key are
    /// never found. The null entity (logged) when no item has the key.
    /// </summary>
    public static Entity ResolvePrefab(this DynamicBuffer<PrefabBatchItemLoadRequestEcs> buffer, Id128 prefabKey, string name)
    {
        if (!prefabKey.IsZero)
        {
            foreach (ref readonly var item in buffer.AsSpan())
            {
                if (item.Key == prefabKey)
                {
                    return item.Prefab;
                }
            }
        }

        return NotResolved(name, prefabKey.ToString());
    }

    private static Entity NotResolved(string name, string reference)
    {
        Log.Error(string.Format(CultureInfo.InvariantCulture, "[pbl] Prefab reference is not resolved '{0}: {1}'", FixedText.Fit(name, 64), reference));
        return Entity.Null;
    }
}
