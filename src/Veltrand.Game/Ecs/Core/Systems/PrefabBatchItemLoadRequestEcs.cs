using Veltrand.Core.Data;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>One template of a batch, in the client's order; the loader fills the last three fields.</summary>
[InternalBufferCapacity(0)]
public struct PrefabBatchItemLoadRequestEcs : IBufferElementData
{
    /// <summary>The client's key for <see cref="PrefabLoaderSystemExtensions.ResolvePrefab(DynamicBuffer{PrefabBatchItemLoadRequestEcs}, Id128, string)"/>; zero when it gives none.</summary>
    public Id128 Key;

    /// <summary>At most 128 bytes of UTF-8.</summary>
    public string Name;

    /// <summary>Content id of the entity template to load.</summary>
    public UInt128 PrefabReference;

    /// <summary>The loaded template's root; null until loaded.</summary>
    public Entity Prefab;

    /// <summary>The operation entity that keeps the template loaded.</summary>
    public Entity PrefabHolder;

    public bool Finished;
}
