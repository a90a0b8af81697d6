namespace Veltrand.Engine.Entities;

public sealed partial class EntityManager
{
    private EntityQuery?[] _singletonQueries = new EntityQuery?[64];

    /// <summary>Starts a query description; finish it with <see cref="EntityQueryBuilder.Build"/>.</summary>
    public EntityQueryBuilder Query() => new(this);

    /// <summary>The query of entities with <typeparamref name="T"/> enabled, built once per type and kept.</summary>
    public EntityQuery SingletonQuery<T>()
    {
        var index = ComponentType.TypeIndex<T>.Type.Index;
        if (index >= _singletonQueries.Length)
        {
            Array.Resize(ref _singletonQueries, Math.Max(index + 1, _singletonQueries.Length * 2));
        }

        return _singletonQueries[index] ??= Query().WithAll<T>().Build();
    }

    /// <summary>Whether at least one entity has <typeparamref name="T"/> enabled.</summary>
    public bool HasSingleton<T>()
        where T : IComponentData => !SingletonQuery<T>().IsEmpty;

    /// <summary>The value of the one <typeparamref name="T"/>. Throws, naming the type, when there are none or several.</summary>
    public T GetSingleton<T>()
        where T : IComponentData => SingletonQuery<T>().GetSingleton<T>();

    public ref T GetSingletonRef<T>()
        where T : struct, IComponentData => ref SingletonQuery<T>().GetSingletonRef<T>();

    public Entity GetSingletonEntity<T>()
        where T : IComponentData => SingletonQuery<T>().GetSingletonEntity();

    public bool TryGetSingletonEntity<T>(out Entity entity)
        where T : IComponentData => SingletonQuery<T>().TryGetSingletonEntity(out entity);

    public bool TryGetSingleton<T>(out T value)
        where T : IComponentData
    {
        if (SingletonQuery<T>().TryGetSingletonEntity(out var entity))
        {
            value = GetComponent<T>(entity);
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>Sets the one <typeparamref name="T"/>. Throws when there are none or several.</summary>
    public void SetSingleton<T>(T value)
        where T : IComponentData => SetComponent(GetSingletonEntity<T>(), value);

    /// <summary>Creates an entity holding only <paramref name="value"/>. Throws when a <typeparamref name="T"/> exists already.</summary>
    public Entity CreateSingleton<T>(T value)
        where T : IComponentData
    {
        if (HasSingleton<T>())
        {
            throw new InvalidOperationException($"A {typeof(T).Name} singleton exists already.");
        }

        var entity = CreateEntity();
        AddComponent(entity, value);
        return entity;
    }

    public Entity CreateSingleton<T>()
        where T : IComponentData => CreateSingleton<T>(default!);
}
