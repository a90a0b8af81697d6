using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Entities and their components in one world. Main thread only. Structural changes (create, destroy,
/// add, remove) are refused while a query enumerator is live; record them in a command buffer instead.
/// Enabling and disabling components is not structural and always allowed.
/// </summary>
public sealed partial class EntityManager
{
    private readonly int _capacity;
    private readonly int[] _versions;
    private readonly BitSet _alive;
    private readonly int[] _free;
    private int _freeHead;
    private int _freeCount;
    private int _nextUnused;
    private ComponentStore?[] _stores = new ComponentStore?[64];
    private int _iterating;

    internal EntityManager(World world, int capacity)
    {
        World = world;
        _capacity = capacity;
        _versions = new int[capacity];
        _alive = new BitSet(capacity);
        _free = new int[capacity];
        TemplateStore = GetStore(ComponentType.Of<TemplateTag>());
        DisabledStore = GetStore(ComponentType.Of<Disabled>());
        LinkedStore = (BufferStore<LinkedEntityGroup>)GetStore(ComponentType.Of<LinkedEntityGroup>());
    }

    public World World { get; }

    /// <summary>Entities alive now (templates included).</summary>
    public int EntityCount { get; private set; }

    /// <summary>One past the highest slot index ever used; queries scan up to here.</summary>
    internal int HighWater => _nextUnused;

    internal BitSet Alive => _alive;

    internal ComponentStore TemplateStore { get; }

    internal ComponentStore DisabledStore { get; }

    internal BufferStore<LinkedEntityGroup> LinkedStore { get; }

    internal bool IsIterating => _iterating > 0;

    public Entity CreateEntity()
    {
        AssertStructuralChangeAllowed();
        var entity = Allocate();
        Activate(entity);
        return entity;
    }

    public Entity CreateEntity(params ReadOnlySpan<ComponentType> types)
    {
        var entity = CreateEntity();
        foreach (var type in types)
        {
            GetStore(type).Add(entity.Index);
        }

        return entity;
    }

    /// <summary>True while <paramref name="entity"/> is alive: created (or played back) and not destroyed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Exists(Entity entity) =>
        (uint)entity.Index < (uint)_capacity && entity.Version != 0 && _versions[entity.Index] == entity.Version && _alive.Get(entity.Index);

    /// <summary>
    /// Destroys the entity and, when it has a <see cref="LinkedEntityGroup"/>, every member of the group, and the
    /// members of a member's own group in turn (a car's wheel takes its rim, the rim its tire). A dead entity is ignored.
    /// </summary>
    public void DestroyEntity(Entity entity)
    {
        AssertStructuralChangeAllowed();
        if (!Exists(entity))
        {
            return;
        }

        if (!LinkedStore.Has(entity.Index))
        {
            DestroyOne(entity);
            return;
        }

        // Gather first: destroying a root releases its buffer. A group listed twice, or a cycle, is walked once.
        var doomed = new List<Entity> { entity };
        var seen = new HashSet<Entity> { entity };
        for (var i = 0; i < doomed.Count; i++)
        {
            var root = doomed[i];
            if (!LinkedStore.Has(root.Index))
            {
                continue;
            }

            ref var slot = ref LinkedStore.GetSlot(root.Index);
            foreach (var member in slot.Items.AsSpan(0, slot.Length))
            {
                if (Exists(member.Value) && seen.Add(member.Value))
                {
                    doomed.Add(member.Value);
                }
            }
        }

        for (var i = doomed.Count - 1; i >= 0; i--)
        {
            DestroyOne(doomed[i]);
        }
    }

    /// <summary>Destroys every entity that <paramref name="query"/> matches now, with their linked groups.</summary>
    public void DestroyEntities(EntityQuery query)
    {
        foreach (var entity in query.ToEntityArray())
        {
            DestroyEntity(entity);
        }
    }

    private void DestroyOne(Entity entity)
    {
        if (!Exists(entity))
        {
            return;
        }

        var index = entity.Index;
        for (var i = 0; i < _stores.Length; i++)
        {
            _stores[i]?.Remove(index);
        }

        _alive.Set(index, false);
        EntityCount--;
        Release(index);
    }

    /// <summary>Takes a slot for a command buffer: the handle is final but the entity is not alive until played back.</summary>
    internal Entity Reserve() => Allocate();

    internal void ActivateReserved(Entity entity)
    {
        if ((uint)entity.Index < (uint)_capacity && _versions[entity.Index] == entity.Version && !_alive.Get(entity.Index))
        {
            Activate(entity);
        }
    }

    /// <summary>Gives back a reserved slot that was never played back.</summary>
    internal void ReleaseReserved(Entity entity)
    {
        if ((uint)entity.Index < (uint)_capacity && _versions[entity.Index] == entity.Version && !_alive.Get(entity.Index))
        {
            Release(entity.Index);
        }
    }

    private Entity Allocate()
    {
        int index;
        if (_freeCount > 0)
        {
            // Oldest freed slot first, so a slot rests as long as possible before it is reused.
            index = _free[_freeHead];
            _freeHead = (_freeHead + 1) % _capacity;
            _freeCount--;
        }
        else if (_nextUnused < _capacity)
        {
            index = _nextUnused++;
            _versions[index] = 1;
        }
        else
        {
            throw new InvalidOperationException($"The world holds its maximum of {_capacity} entities; raise {nameof(WorldOptions)}.{nameof(WorldOptions.MaxEntities)}.");
        }

        return new Entity(index, _versions[index]);
    }

    private void Activate(Entity entity)
    {
        _alive.Set(entity.Index, true);
        EntityCount++;
    }

    private void Release(int index)
    {
        _versions[index]++;
        if (_versions[index] == 0)
        {
            _versions[index] = 1;
        }

        _free[(_freeHead + _freeCount) % _capacity] = index;
        _freeCount++;
    }

    internal Entity EntityAt(int index) => new(index, _versions[index]);

    internal void BeginIteration() => _iterating++;

    internal void EndIteration() => _iterating--;

    private void AssertStructuralChangeAllowed()
    {
        if (_iterating > 0)
        {
            throw new InvalidOperationException("Structural change (create, destroy, add or remove) while a query is being iterated; record it in a command buffer instead.");
        }
    }

    private void AssertExists(Entity entity)
    {
        if (!Exists(entity))
        {
            throw new ArgumentException($"{entity} does not exist in world '{World.Name}'.", nameof(entity));
        }
    }

    internal ComponentStore GetStore(ComponentType type)
    {
        if (type.Index >= _stores.Length)
        {
            Array.Resize(ref _stores, Math.Max(type.Index + 1, _stores.Length * 2));
        }

        return _stores[type.Index] ??= CreateStore(type);
    }

    internal ComponentStore? FindStore(ComponentType type) => type.Index < _stores.Length ? _stores[type.Index] : null;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal DataStore<T> DataStoreOf<T>()
    {
        var type = ComponentType.TypeIndex<T>.Type;
        var stores = _stores;
        if (type.Index < stores.Length && stores[type.Index] is { } store)
        {
            return Unsafe.As<DataStore<T>>(store);
        }

        return (DataStore<T>)GetStore(type);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ComponentStore StoreOf<T>()
    {
        var type = ComponentType.TypeIndex<T>.Type;
        var stores = _stores;
        return type.Index < stores.Length && stores[type.Index] is { } store ? store : GetStore(type);
    }

    private ComponentStore CreateStore(ComponentType type) => type.Kind switch
    {
        ComponentKind.Tag => new TagStore(type, _capacity),
        ComponentKind.Buffer => (ComponentStore)Activator.CreateInstance(typeof(BufferStore<>).MakeGenericType(type.Type), type, _capacity)!,
        _ => (ComponentStore)Activator.CreateInstance(typeof(DataStore<>).MakeGenericType(type.Type), type, _capacity)!,
    };

    internal IEnumerable<ComponentStore> Stores => _stores.Where(s => s is not null)!;
}
