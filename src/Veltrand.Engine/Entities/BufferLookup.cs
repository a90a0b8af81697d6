/*
 * Finds the store of one buffer type at construction and keeps it, so that later calls test the
 * entity's liveness and go straight to its slot by index, while enabling is left to the manager.
 */
namespace Veltrand.Engine.Entities;

/// <summary>Fast access to one buffer type by entity; get it once in a system's create step.</summary>
public readonly struct BufferLookup<T>
    where T : struct, IBufferElementData
{
    private readonly EntityManager _manager;
    private readonly BufferStore<T> _store;

    internal BufferLookup(EntityManager manager)
    {
        _manager = manager;
        _store = (BufferStore<T>)manager.StoreOf<T>();
    }

    /// <summary>
    /// The store knows slot indices only. Checking Exists first keeps an old handle from reaching
    /// the buffer of a newer entity in the same slot.
    /// </summary>
    public bool HasBuffer(Entity entity) => _manager.Exists(entity) && _store.Has(entity.Index);

    public bool IsEnabled(Entity entity) => _manager.Exists(entity) && _store.IsEnabled(entity.Index);

    public void SetEnabled(Entity entity, bool enabled) => _manager.SetComponentEnabled(entity, _store.Type, enabled);

    public DynamicBuffer<T> this[Entity entity] => HasBuffer(entity)
        ? new DynamicBuffer<T>(_store, entity.Index)
        : throw new ArgumentException(_manager.Exists(entity) ? $"{entity} has no {typeof(T).Name} buffer." : $"{entity} does not exist.", nameof(entity));

    public bool TryGetBuffer(Entity entity, out DynamicBuffer<T> buffer)
    {
        buffer = HasBuffer(entity) ? new DynamicBuffer<T>(_store, entity.Index) : default;
        return buffer.IsCreated;
    }
}
