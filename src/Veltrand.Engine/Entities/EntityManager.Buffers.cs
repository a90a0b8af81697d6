namespace Veltrand.Engine.Entities;

public sealed partial class EntityManager
{
    public bool HasBuffer<T>(Entity entity)
        where T : struct, IBufferElementData => Exists(entity) && StoreOf<T>().Has(entity.Index);

    /// <summary>Adds an empty buffer (a structural change) and returns it; an existing buffer is returned as it is.</summary>
    public DynamicBuffer<T> AddBuffer<T>(Entity entity)
        where T : struct, IBufferElementData
    {
        AddComponent(entity, ComponentType.TypeIndex<T>.Type);
        return new DynamicBuffer<T>((BufferStore<T>)StoreOf<T>(), entity.Index);
    }

    /// <summary>The entity's buffer. Throws when it has none.</summary>
    public DynamicBuffer<T> GetBuffer<T>(Entity entity)
        where T : struct, IBufferElementData
    {
        AssertExists(entity);
        var store = StoreOf<T>();
        if (!store.Has(entity.Index))
        {
            throw new ArgumentException($"{entity} has no {typeof(T).Name} buffer.", nameof(entity));
        }

        return new DynamicBuffer<T>((BufferStore<T>)store, entity.Index);
    }

    public bool RemoveBuffer<T>(Entity entity)
        where T : struct, IBufferElementData => RemoveComponent(entity, ComponentType.TypeIndex<T>.Type);
}
