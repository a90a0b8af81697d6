using System.Reflection;

namespace Veltrand.Engine.Entities;

/// <summary>
/// A simulation world: its entities and its systems in three phases (initialization, simulation,
/// presentation), run by <see cref="Update"/> once per rendered frame. Built once with every system; the
/// order of every group is computed then. Main thread only. Dispose it to destroy its systems.
/// </summary>
public sealed partial class World : IDisposable
{
    private readonly Dictionary<Type, SystemBase> _systems = [];
    private readonly List<SystemBase> _creationOrder = [];
    private readonly Stack<EntityCommandBuffer> _bufferPool = new();
    private WorldTime _time;
    private bool _disposed;

    private World(string name, WorldOptions options)
    {
        Name = name;
        Options = options;
        EntityManager = new EntityManager(this, options.MaxEntities);
        EndSimulationCommandBuffer = new EntityCommandBuffer(this, shared: true);
        EndFixedStepCommandBuffer = new EntityCommandBuffer(this, shared: true);
    }

    public string Name { get; }

    public WorldOptions Options { get; }

    public EntityManager EntityManager { get; }

    /// <summary>The current clock: the fixed step's while a fixed step runs, else the frame's.</summary>
    public WorldTime Time => _time;

    /// <summary>The clock of the current frame.</summary>
    public WorldTime FrameTime { get; private set; }

    /// <summary>The current frame's time in full precision (the fixed-step catch-up counts with it).</summary>
    public double FrameSeconds { get; private set; }

    /// <summary>Played back at the end of the simulation phase.</summary>
    public EntityCommandBuffer EndSimulationCommandBuffer { get; }

    /// <summary>Played back at the end of every fixed step; changes take effect for the next step.</summary>
    public EntityCommandBuffer EndFixedStepCommandBuffer { get; }

    public InitializationSystemGroup Initialization => GetExistingSystem<InitializationSystemGroup>();

    public SimulationSystemGroup Simulation => GetExistingSystem<SimulationSystemGroup>();

    public PresentationSystemGroup Presentation => GetExistingSystem<PresentationSystemGroup>();

    public FixedStepSimulationSystemGroup FixedStep => GetExistingSystem<FixedStepSimulationSystemGroup>();

    public IReadOnlyCollection<SystemBase> Systems => _creationOrder;

    /// <summary>Frames run so far.</summary>
    public long FrameCount { get; private set; }

    /// <summary>A world with only the engine's own systems.</summary>
    public static World Create(string name, WorldOptions? options = null) => Create(name, Array.Empty<SystemBase>(), options);

    /// <summary>
    /// Builds a world with the engine's own systems (phases, fixed step, transforms, sub-scene streaming,
    /// physics) and <paramref name="systemTypes"/>. Groups named by <see cref="UpdateInGroupAttribute"/> that are
    /// missing are created too. Throws <see cref="SystemOrderException"/> for a cycle or a constraint on a
    /// system of another group, naming both.
    /// </summary>
    public static World Create(string name, IEnumerable<Type> systemTypes, WorldOptions? options = null) =>
        Create(name, systemTypes.Select(t => (SystemBase)Activator.CreateInstance(t)!), options);

    /// <summary>The same with system instances made by the caller (managed systems that get references by constructor).</summary>
    public static World Create(string name, IEnumerable<SystemBase> systems, WorldOptions? options = null)
    {
        var world = new World(name, options ?? new WorldOptions());
        world.Build(systems);
        return world;
    }

    /// <summary>
    /// The system types of <paramref name="assemblies"/> that a default world creates: concrete
    /// <see cref="SystemBase"/> types with a parameterless constructor and without <see cref="DisableAutoCreationAttribute"/>.
    /// </summary>
    public static IReadOnlyList<Type> FindSystemTypes(params Assembly[] assemblies) =>
        [.. assemblies.SelectMany(AssemblyTypes.Loadable)
            .Where(t => typeof(SystemBase).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters
                && t.GetCustomAttribute<DisableAutoCreationAttribute>() is null && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal)];

    public T GetExistingSystem<T>()
        where T : SystemBase => (T)(GetExistingSystem(typeof(T)) ?? throw new InvalidOperationException($"World '{Name}' has no {typeof(T).Name}."));

    public SystemBase? GetExistingSystem(Type type) => _systems.GetValueOrDefault(type);

    public bool TryGetSystem<T>(out T system)
        where T : SystemBase
    {
        var found = _systems.TryGetValue(typeof(T), out var s);
        system = found ? (T)s! : null!;
        return found;
    }

    /// <summary>Adds a system after the world was built (optional systems, tests) and re-sorts its group.</summary>
    public T AddSystem<T>(T system)
        where T : SystemBase
    {
        var added = Register([system]);

        // A group created for the system is a new member of its own parent group, which needs sorting too.
        foreach (var group in added.Select(s => s.Group!).Distinct())
        {
            Sort(group);
        }

        foreach (var created in added)
        {
            created.Create(this);
        }

        return system;
    }

    public T AddSystem<T>()
        where T : SystemBase, new() => AddSystem(new T());

    /// <summary>
    /// Runs one frame: initialization, simulation (with as many fixed steps as <paramref name="frameSeconds"/>
    /// brings, capped), presentation.
    /// </summary>
    public void Update(double frameSeconds)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        FrameSeconds = frameSeconds;
        FrameTime = new WorldTime(FrameTime.ElapsedTime + frameSeconds, (float)frameSeconds);
        _time = FrameTime;
        Initialization.Update();
        Simulation.Update();
        Presentation.Update();
        FrameCount++;
    }

    internal void SetTime(WorldTime time) => _time = time;

    /// <summary>
    /// A private command buffer from the world's pool. Play it back yourself; disposing it gives back the
    /// entities it reserved but never played back, and returns it to the pool.
    /// </summary>
    public EntityCommandBuffer RentCommandBuffer() => _bufferPool.TryPop(out var buffer) ? buffer.Reopen() : new EntityCommandBuffer(this, shared: false);

    internal void ReturnCommandBuffer(EntityCommandBuffer buffer) => _bufferPool.Push(buffer);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        for (var i = _creationOrder.Count - 1; i >= 0; i--)
        {
            try
            {
                _creationOrder[i].Destroy();
            }
            catch (Exception exception)
            {
                Diagnostics.Log.Exception($"[ecs] {_creationOrder[i].GetType().Name} failed in its destroy step: {exception.Message}", exception);
            }
        }

        Disposed?.Invoke(this);
    }

    /// <summary>Raised once when the world is disposed, after its systems are destroyed (for outside stores that keep per-world state).</summary>
    public event Action<World>? Disposed;

    public bool IsDisposed => _disposed;

    public override string ToString() => $"World '{Name}'";
}
