using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Entities;

/// <summary>
/// A system: created once with its world (<see cref="OnCreate"/>: build queries and lookups, declare
/// requirements), updated in its group's order (<see cref="OnUpdate"/>), destroyed with the world
/// (<see cref="OnDestroy"/>). Place it with <see cref="UpdateInGroupAttribute"/>, order it with
/// <see cref="UpdateBeforeAttribute"/> and <see cref="UpdateAfterAttribute"/>. It updates only while
/// <see cref="Enabled"/> and every requirement holds. <see cref="OnStartRunning"/> runs before the first update
/// after a stretch without updates, <see cref="OnStopRunning"/> at the first update call that finds it may not
/// run, and before <see cref="OnDestroy"/> when it was running. A system whose group stops updating is not
/// asked, so it stays running through, say, a pause of its group. Systems are ordinary classes and may keep
/// references.
/// </summary>
public abstract class SystemBase
{
    private readonly List<EntityQuery> _requirements = [];
    private World? _world;

    public World World => _world ?? throw new InvalidOperationException($"{GetType().Name} is not created in a world yet.");

    public EntityManager EntityManager => World.EntityManager;

    /// <summary>A disabled system (or group, with its whole subtree) skips its updates. Settable at any time.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>The clock of the current update (the fixed step's inside the fixed-step group).</summary>
    public WorldTime Time => World.Time;

    /// <summary>The group this system updates in; null for a phase.</summary>
    public ComponentSystemGroup? Group { get; internal set; }

    /// <summary>Whether the last update call passed the enabled flag and the requirements.</summary>
    public bool LastUpdateRan { get; private set; }

    /// <summary>Between <see cref="OnStartRunning"/> and <see cref="OnStopRunning"/>.</summary>
    public bool IsRunning { get; private set; }

    internal void Create(World world)
    {
        _world = world;
        OnCreate();
    }

    internal void Destroy()
    {
        StopRunning();
        OnDestroy();
    }

    /// <summary>Runs <see cref="OnUpdate"/> when the system is enabled and its requirements hold.</summary>
    public void Update()
    {
        LastUpdateRan = Enabled && ShouldRunSystem();
        if (!LastUpdateRan)
        {
            StopRunning();
            return;
        }

        try
        {
            if (!IsRunning)
            {
                // Running from here on even if the start fails, so the stop step still gets to clean up.
                IsRunning = true;
                OnStartRunning();
            }

            OnUpdate();
        }
        catch (Exception exception) when (this is not ComponentSystemGroup)
        {
            // One failing system must not stop the frame; the next update tries again.
            Log.Exception($"[ecs] {GetType().Name} failed in its update: {exception.Message}", exception);
        }
    }

    private void StopRunning()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        try
        {
            OnStopRunning();
        }
        catch (Exception exception)
        {
            Log.Exception($"[ecs] {GetType().Name} failed in its stop step: {exception.Message}", exception);
        }
    }

    /// <summary>True when every requirement holds: each required singleton exists, each required query is non-empty.</summary>
    public bool ShouldRunSystem()
    {
        foreach (var query in _requirements)
        {
            if (query.IsEmpty)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The system updates only while an entity has <typeparamref name="T"/> enabled. Call in <see cref="OnCreate"/>.</summary>
    protected void RequireForUpdate<T>()
        where T : IComponentData => _requirements.Add(EntityManager.SingletonQuery<T>());

    /// <summary>
    /// The system updates only while <paramref name="query"/> matches an entity. Public so that helpers can add a
    /// requirement on a system's behalf from its <see cref="OnCreate"/>; requirements are never removed.
    /// </summary>
    public void RequireForUpdate(EntityQuery query)
    {
        ArgumentNullException.ThrowIfNull(query);
        _requirements.Add(query);
    }

    /// <summary>Starts a query; build it in <see cref="OnCreate"/> and keep it.</summary>
    protected EntityQueryBuilder Query() => EntityManager.Query();

    protected ComponentLookup<T> GetComponentLookup<T>()
        where T : IComponentData => new(EntityManager);

    protected BufferLookup<T> GetBufferLookup<T>()
        where T : struct, IBufferElementData => new(EntityManager);

    protected virtual void OnCreate()
    {
    }

    /// <summary>Before the first update of a stretch of updates.</summary>
    protected virtual void OnStartRunning()
    {
    }

    protected abstract void OnUpdate();

    /// <summary>When the system stops updating (disabled, a requirement gone) or is destroyed while running.</summary>
    protected virtual void OnStopRunning()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    public override string ToString() => GetType().Name;
}
