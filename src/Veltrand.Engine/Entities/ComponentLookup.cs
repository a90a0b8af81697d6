using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Fast access to one component type by entity, for loops. Get it once in a system's create step; it stays
/// valid for the world's life. Methods that take a component check that the entity has it, except
/// <see cref="GetRefUnchecked"/>.
/// </summary>
public readonly struct ComponentLookup<T>
    where T : IComponentData
{
    private readonly EntityManager _manager;
    private readonly ComponentStore _store;
    private readonly DataStore<T>? _data;

    internal ComponentLookup(EntityManager manager)
    {
        _manager = manager;
        _store = manager.StoreOf<T>();
        _data = _store as DataStore<T>;
    }

    /// <summary>Present (enabled or not) on a live entity.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool HasComponent(Entity entity) => _manager.Exists(entity) && _store.Has(entity.Index);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool IsEnabled(Entity entity) => _manager.Exists(entity) && _store.IsEnabled(entity.Index);

    /// <summary>Not a structural change; allowed while iterating.</summary>
    public void SetEnabled(Entity entity, bool enabled) => _manager.SetComponentEnabled(entity, _store.Type, enabled);

    /// <summary>A reference to the value. Throws when the entity lacks the component.</summary>
    public ref T this[Entity entity]
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get
        {
            if (!HasComponent(entity) || _data is null)
            {
                Throw(entity);
            }

            return ref _data!.GetRef(entity.Index);
        }
    }

    /// <summary>A reference without checks, for entities just returned by a query that requires the component.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T GetRefUnchecked(Entity entity) => ref _data!.GetRef(entity.Index);

    public bool TryGet(Entity entity, out T value)
    {
        if (HasComponent(entity) && _data is not null)
        {
            value = _data.GetRef(entity.Index);
            return true;
        }

        value = default!;
        return HasComponent(entity);
    }

    private void Throw(Entity entity) =>
        throw new ArgumentException(
            !_manager.Exists(entity) ? $"{entity} does not exist."
            : _data is null ? $"{typeof(T).Name} is a tag and has no value."
            : $"{entity} has no {typeof(T).Name}.",
            nameof(entity));
}
