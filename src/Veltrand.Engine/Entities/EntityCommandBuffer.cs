using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Entities;

/// <summary>
/// Records structural changes to play back later, strictly in recording order. Entities it creates are real
/// handles from the moment of recording, alive from playback on. Operations on entities that are dead at
/// playback are skipped and counted. Recording allocates nothing once the buffer has grown to its working size.
/// Kinds: private (rent one from <see cref="World.RentCommandBuffer"/>, play it back, dispose it) and the
/// world's two shared ones (<see cref="World.EndSimulationCommandBuffer"/>, <see cref="World.EndFixedStepCommandBuffer"/>),
/// which their phase plays back.
/// </summary>
public sealed class EntityCommandBuffer : IDisposable
{
    private readonly World _world;
    private readonly bool _shared;
    private readonly List<Entity> _reserved = [];
    private Op[] _ops = new Op[64];
    private int _count;
    private ICommandColumn?[] _columns = new ICommandColumn?[64];
    private bool _open = true;

    internal EntityCommandBuffer(World world, bool shared)
    {
        _world = world;
        _shared = shared;
    }

    internal enum OpKind : byte
    {
        Create,
        Instantiate,
        Destroy,
        Add,
        AddValue,
        Set,
        Remove,
        Enable,
        Disable,
        AddBuffer,
        Append,
        SetEntityEnabled,
    }

    internal struct Op
    {
        public OpKind Kind;
        public Entity Entity;
        public Entity Source;
        public ComponentType? Type;
        public int Payload;
    }

    internal interface ICommandColumn
    {
        void Apply(EntityManager manager, in Op op);

        void Clear();
    }

    /// <summary>Operations recorded and not yet played back.</summary>
    public int Count => _count;

    /// <summary>Operations of the last playback that were skipped because their entity was dead.</summary>
    public int SkippedLastPlayback { get; private set; }

    public bool IsEmpty => _count == 0;

    /// <summary>A new entity, alive once played back. The handle can be used in later recordings at once.</summary>
    public Entity CreateEntity()
    {
        var entity = _world.EntityManager.Reserve();
        _reserved.Add(entity);
        Push(new Op { Kind = OpKind.Create, Entity = entity });
        return entity;
    }

    /// <summary>A copy of <paramref name="template"/> (with its linked group) made at playback.</summary>
    public Entity Instantiate(Entity template)
    {
        var entity = _world.EntityManager.Reserve();
        _reserved.Add(entity);
        Push(new Op { Kind = OpKind.Instantiate, Entity = entity, Source = template });
        return entity;
    }

    public void DestroyEntity(Entity entity) => Push(new Op { Kind = OpKind.Destroy, Entity = entity });

    public void AddComponent<T>(Entity entity)
        where T : IComponentData => Push(new Op { Kind = OpKind.Add, Entity = entity, Type = ComponentType.TypeIndex<T>.Type });

    public void AddComponent(Entity entity, ComponentType type) => Push(new Op { Kind = OpKind.Add, Entity = entity, Type = type });

    public void AddComponent<T>(Entity entity, T value)
        where T : IComponentData => PushValue(OpKind.AddValue, entity, value);

    /// <summary>Sets the value at playback; skipped with the others when the entity is dead. Throws at playback when the component is absent.</summary>
    public void SetComponent<T>(Entity entity, T value)
        where T : IComponentData => PushValue(OpKind.Set, entity, value);

    public void RemoveComponent<T>(Entity entity)
        where T : IComponentData => Push(new Op { Kind = OpKind.Remove, Entity = entity, Type = ComponentType.TypeIndex<T>.Type });

    public void RemoveComponent(Entity entity, ComponentType type) => Push(new Op { Kind = OpKind.Remove, Entity = entity, Type = type });

    /// <summary>Enables or disables an enableable component or buffer at playback.</summary>
    public void SetComponentEnabled<T>(Entity entity, bool enabled) =>
        Push(new Op { Kind = enabled ? OpKind.Enable : OpKind.Disable, Entity = entity, Type = ComponentType.TypeIndex<T>.Type });

    /// <summary>
    /// Switches <paramref name="entity"/> on or off (<see cref="Disabled"/>) at playback, alone or with the members of
    /// its linked group (<see cref="EntityManager.SetEnabled"/>).
    /// </summary>
    public void SetEnabled(Entity entity, bool enabled, bool withLinkedEntities) =>
        Push(new Op { Kind = OpKind.SetEntityEnabled, Entity = entity, Payload = (enabled ? 1 : 0) | (withLinkedEntities ? 2 : 0) });

    /// <summary>Adds an empty buffer at playback (an existing one is emptied).</summary>
    public void AddBuffer<T>(Entity entity)
        where T : struct, IBufferElementData => Push(new Op { Kind = OpKind.AddBuffer, Entity = entity, Type = ComponentType.TypeIndex<T>.Type });

    /// <summary>Appends an element at playback, adding the buffer when missing.</summary>
    public void AppendToBuffer<T>(Entity entity, T element)
        where T : struct, IBufferElementData
    {
        var type = ComponentType.TypeIndex<T>.Type;
        var column = (BufferColumn<T>)(Column(type) ??= new BufferColumn<T>());
        Push(new Op { Kind = OpKind.Append, Entity = entity, Type = type, Payload = column.Add(element) });
    }

    /// <summary>Applies every operation in recording order, then empties the buffer.</summary>
    public void Playback()
    {
        if (!_open)
        {
            throw new ObjectDisposedException(nameof(EntityCommandBuffer));
        }

        var manager = _world.EntityManager;
        var skipped = 0;
        var count = _count;
        try
        {
            for (var i = 0; i < count; i++)
            {
                try
                {
                    if (!Apply(manager, _ops[i]))
                    {
                        skipped++;
                    }
                }
                catch (Exception exception) when (exception is ArgumentException or InvalidOperationException)
                {
                    // One bad operation (a missing component, say) must not cost the ones recorded after it.
                    ref readonly var op = ref _ops[i];
                    Log.Error($"[ecs] Command buffer: {op.Kind} {op.Type?.Name} on {op.Entity} failed: {exception.Message}");
                }
            }
        }
        finally
        {
            SkippedLastPlayback = skipped;

            // Entities whose creation failed or was never reached must not keep their slots for ever.
            foreach (var entity in _reserved)
            {
                manager.ReleaseReserved(entity);
            }

            Reset();
        }
    }

    /// <summary>Applies one operation; false when it was skipped because its entity is dead.</summary>
    private bool Apply(EntityManager manager, in Op op)
    {
        switch (op.Kind)
        {
            case OpKind.Create:
                manager.ActivateReserved(op.Entity);
                return true;
            case OpKind.Instantiate:
                if (manager.Exists(op.Source))
                {
                    manager.InstantiateInto(op.Source, op.Entity);
                    return true;
                }

                manager.ReleaseReserved(op.Entity);
                return false;
        }

        if (!manager.Exists(op.Entity))
        {
            return false;
        }

        switch (op.Kind)
        {
            case OpKind.Destroy:
                manager.DestroyEntity(op.Entity);
                break;
            case OpKind.Add:
                manager.AddComponent(op.Entity, op.Type!);
                break;
            case OpKind.Remove:
                manager.RemoveComponent(op.Entity, op.Type!);
                break;
            case OpKind.Enable:
            case OpKind.Disable:
                manager.SetComponentEnabled(op.Entity, op.Type!, op.Kind == OpKind.Enable);
                break;
            case OpKind.SetEntityEnabled:
                manager.SetEnabled(op.Entity, (op.Payload & 1) != 0, (op.Payload & 2) != 0);
                break;
            case OpKind.AddBuffer:
                manager.AddComponent(op.Entity, op.Type!);
                manager.GetStore(op.Type!).SetBoxed(op.Entity.Index, null);
                break;
            default:
                _columns[op.Type!.Index]!.Apply(manager, op);
                break;
        }

        return true;
    }

    /// <summary>Drops every recorded operation; entities reserved and not played back are given back.</summary>
    public void Clear()
    {
        foreach (var entity in _reserved)
        {
            _world.EntityManager.ReleaseReserved(entity);
        }

        Reset();
    }

    /// <summary>For a rented buffer: clears it and returns it to the world's pool. The shared buffers ignore it.</summary>
    public void Dispose()
    {
        if (_shared || !_open)
        {
            return;
        }

        Clear();
        _open = false;
        _world.ReturnCommandBuffer(this);
    }

    internal EntityCommandBuffer Reopen()
    {
        _open = true;
        return this;
    }

    private void Reset()
    {
        _count = 0;
        _reserved.Clear();
        foreach (var column in _columns)
        {
            column?.Clear();
        }
    }

    private void PushValue<T>(OpKind kind, Entity entity, T value)
        where T : IComponentData
    {
        var type = ComponentType.TypeIndex<T>.Type;
        var column = (ComponentColumn<T>)(Column(type) ??= new ComponentColumn<T>());
        Push(new Op { Kind = kind, Entity = entity, Type = type, Payload = column.Add(value) });
    }

    private ref ICommandColumn? Column(ComponentType type)
    {
        if (type.Index >= _columns.Length)
        {
            Array.Resize(ref _columns, Math.Max(type.Index + 1, _columns.Length * 2));
        }

        return ref _columns[type.Index];
    }

    private void Push(in Op op)
    {
        if (!_open)
        {
            throw new ObjectDisposedException(nameof(EntityCommandBuffer));
        }

        if (_count == _ops.Length)
        {
            Array.Resize(ref _ops, _ops.Length * 2);
        }

        _ops[_count++] = op;
    }

    /// <summary>Payloads of one type, kept between playbacks so that recording stops allocating once warm.</summary>
    private abstract class PayloadColumn<T> : ICommandColumn
    {
        private T[] _items = new T[8];
        private int _count;

        public int Add(T value)
        {
            if (_count == _items.Length)
            {
                Array.Resize(ref _items, _items.Length * 2);
            }

            _items[_count] = value;
            return _count++;
        }

        public abstract void Apply(EntityManager manager, in Op op);

        public void Clear()
        {
            Array.Clear(_items, 0, _count);
            _count = 0;
        }

        protected T At(int index) => _items[index];
    }

    private sealed class ComponentColumn<T> : PayloadColumn<T>
        where T : IComponentData
    {
        public override void Apply(EntityManager manager, in Op op)
        {
            if (op.Kind == OpKind.AddValue)
            {
                manager.AddComponent(op.Entity, At(op.Payload));
            }
            else
            {
                manager.SetComponent(op.Entity, At(op.Payload));
            }
        }
    }

    private sealed class BufferColumn<T> : PayloadColumn<T>
        where T : struct, IBufferElementData
    {
        public override void Apply(EntityManager manager, in Op op)
        {
            var buffer = manager.HasBuffer<T>(op.Entity) ? manager.GetBuffer<T>(op.Entity) : manager.AddBuffer<T>(op.Entity);
            buffer.Add(At(op.Payload));
        }
    }
}
