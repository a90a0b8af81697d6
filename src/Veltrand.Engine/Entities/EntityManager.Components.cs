namespace Veltrand.Engine.Entities;

public sealed partial class EntityManager
{
    public bool HasComponent<T>(Entity entity)
        where T : IComponentData => Exists(entity) && StoreOf<T>().Has(entity.Index);

    public bool HasComponent(Entity entity, ComponentType type) => Exists(entity) && (FindStore(type)?.Has(entity.Index) ?? false);

    /// <summary>Adds the component with its default value (a tag: sets the bit). Adding one that is present changes nothing.</summary>
    public void AddComponent<T>(Entity entity)
        where T : IComponentData => AddComponent(entity, ComponentType.TypeIndex<T>.Type);

    /// <summary>Adds the component with <paramref name="value"/>, or sets the value when it is present.</summary>
    public void AddComponent<T>(Entity entity, T value)
        where T : IComponentData
    {
        AddComponent(entity, ComponentType.TypeIndex<T>.Type);
        if (ComponentType.TypeIndex<T>.Type.Kind != ComponentKind.Tag)
        {
            DataStoreOf<T>().GetRef(entity.Index) = value;
        }
    }

    public void AddComponent(Entity entity, ComponentType type)
    {
        AssertStructuralChangeAllowed();
        AssertExists(entity);
        GetStore(type).Add(entity.Index);
    }

    /// <summary>Removes the component; true when it was present.</summary>
    public bool RemoveComponent<T>(Entity entity)
        where T : IComponentData => RemoveComponent(entity, ComponentType.TypeIndex<T>.Type);

    public bool RemoveComponent(Entity entity, ComponentType type)
    {
        AssertStructuralChangeAllowed();
        AssertExists(entity);
        return FindStore(type)?.Remove(entity.Index) ?? false;
    }

    /// <summary>The component's value (a tag: its default). Throws when the entity lacks it.</summary>
    public T GetComponent<T>(Entity entity)
        where T : IComponentData
    {
        var store = AssertHas<T>(entity);
        return store.Type.Kind == ComponentKind.Tag ? default! : ((DataStore<T>)store).GetRef(entity.Index);
    }

    /// <summary>A reference to the component's value, valid for the world's life while the component stays. Not for tags.</summary>
    public ref T GetComponentRef<T>(Entity entity)
        where T : struct, IComponentData
    {
        var store = AssertHas<T>(entity);
        if (store.Type.Kind == ComponentKind.Tag)
        {
            // A tag's store holds bits only; there is no slot to point into.
            throw new InvalidOperationException($"{typeof(T).Name} is a tag and has no value to reference.");
        }

        return ref DataStoreOf<T>().GetRef(entity.Index);
    }

    public void SetComponent<T>(Entity entity, T value)
        where T : IComponentData
    {
        var store = AssertHas<T>(entity);
        if (store.Type.Kind != ComponentKind.Tag)
        {
            ((DataStore<T>)store).GetRef(entity.Index) = value;
        }
    }

    /// <summary>Whether the component is present and enabled; false when absent.</summary>
    public bool IsComponentEnabled<T>(Entity entity) => Exists(entity) && StoreOf<T>().IsEnabled(entity.Index);

    public bool IsComponentEnabled(Entity entity, ComponentType type) => Exists(entity) && (FindStore(type)?.IsEnabled(entity.Index) ?? false);

    /// <summary>Switches an enableable component or buffer on or off, keeping its data. Not a structural change.</summary>
    public void SetComponentEnabled<T>(Entity entity, bool enabled) => SetComponentEnabled(entity, ComponentType.TypeIndex<T>.Type, enabled);

    public void SetComponentEnabled(Entity entity, ComponentType type, bool enabled)
    {
        if (!type.IsEnableable)
        {
            throw new InvalidOperationException($"{type.Name} cannot be enabled or disabled; it does not implement {nameof(IEnableableComponent)}.");
        }

        AssertExists(entity);
        var store = GetStore(type);
        if (!store.Has(entity.Index))
        {
            throw new ArgumentException($"{entity} has no {type.Name} to enable or disable.", nameof(entity));
        }

        store.SetEnabled(entity.Index, enabled);
    }

    /// <summary>Every component type present on the entity, in type-index order.</summary>
    public List<ComponentType> GetComponentTypes(Entity entity)
    {
        AssertExists(entity);
        var types = new List<ComponentType>();
        foreach (var store in Stores)
        {
            if (store.Has(entity.Index))
            {
                types.Add(store.Type);
            }
        }

        return types;
    }

    /// <summary>A component or buffer value boxed (a buffer: an array copy), for tools and scene files.</summary>
    public object? GetComponentBoxed(Entity entity, ComponentType type)
    {
        AssertExists(entity);
        var store = FindStore(type);
        if (store is null || !store.Has(entity.Index))
        {
            throw new ArgumentException($"{entity} has no {type.Name}.", nameof(entity));
        }

        return store.GetBoxed(entity.Index);
    }

    /// <summary>Adds (when absent) and sets a component or buffer from a boxed value; a buffer takes an array of elements.</summary>
    public void SetComponentBoxed(Entity entity, ComponentType type, object? value)
    {
        var store = GetStore(type);
        if (!store.Has(entity.Index))
        {
            AddComponent(entity, type);
        }

        store.SetBoxed(entity.Index, value);
    }

    private ComponentStore AssertHas<T>(Entity entity)
    {
        AssertExists(entity);
        var store = StoreOf<T>();
        if (!store.Has(entity.Index))
        {
            throw new ArgumentException($"{entity} has no {typeof(T).Name}.", nameof(entity));
        }

        return store;
    }
}
