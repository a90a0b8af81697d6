using Veltrand.Engine.Hosting;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// A behaviour or piece of data on a <see cref="Scenes.SceneObject"/>. Life cycle, all on the main thread:
/// <list type="bullet">
/// <item><see cref="Awake"/> once, when the object is first active in its hierarchy (at once for a component
/// added to an active object), even when the component itself is disabled;</item>
/// <item><see cref="OnEnable"/> / <see cref="OnDisable"/> each time the component becomes (or stops being)
/// enabled on an object active in its hierarchy;</item>
/// <item><see cref="Start"/> once, before the component's first fixed update or update, at the next fixed-update
/// or update pass after it was first enabled (a component made during an update starts in the next frame);</item>
/// <item><see cref="FixedUpdate"/>, <see cref="Update"/>, <see cref="LateUpdate"/> while enabled and active;</item>
/// <item><see cref="OnDestroy"/> once, at the end of the frame in which <see cref="Destroy"/> was called (after
/// <see cref="OnDisable"/>), for components that were awake. A component being destroyed gets no more updates.</item>
/// </list>
/// Only the per-frame callbacks a type overrides are called. An exception from a callback is logged with the
/// tag "[scene]" and the frame goes on.
/// </summary>
public abstract class Component
{
    private readonly int[] _listIndex = [-1, -1, -1];
    private bool _enabled = true;

    /// <summary>The object this component is on; set before any callback runs and kept after destruction.</summary>
    public SceneObject SceneObject { get; internal set; } = null!;

    /// <summary>The object's name.</summary>
    public string Name => SceneObject.Name;

    /// <summary>Whether the component wants its callbacks; the object must also be active for them to run.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            SceneObject?.Manager.Refresh(this);
        }
    }

    /// <summary>Enabled, on an object active in its hierarchy, and not destroyed: its callbacks run.</summary>
    public bool IsActiveAndEnabled => IsLive;

    /// <summary>True once <see cref="Destroy"/> was called (the callbacks stop then; OnDestroy follows at the end of the frame).</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the component is gone from its object.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The clocks of the loop that runs this component's scene.</summary>
    protected GameTime Time => SceneObject.Manager.Time;

    internal bool IsAwake { get; set; }

    internal bool IsLive { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsQueuedForStart { get; set; }

    internal ComponentTypeInfo TypeInfo { get; set; } = null!;

    /// <summary>Destroys this component at the end of the frame; a second call does nothing.</summary>
    public void Destroy() => SceneObject.Manager.RequestDestroy(this);

    public T? GetComponent<T>()
        where T : class => SceneObject.GetComponent<T>();

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";

    internal int ListIndex(int slot) => _listIndex[slot];

    internal void SetListIndex(int slot, int index) => _listIndex[slot] = index;

    internal void InvokeAwake() => Awake();

    internal void InvokeOnEnable() => OnEnable();

    internal void InvokeStart() => Start();

    internal void InvokeUpdate() => Update();

    internal void InvokeLateUpdate() => LateUpdate();

    internal void InvokeFixedUpdate() => FixedUpdate();

    internal void InvokeOnDisable() => OnDisable();

    internal void InvokeOnDestroy() => OnDestroy();

    /// <summary>Engine hook beside the public callbacks, for components the renderer tracks.</summary>
    internal virtual void OnLiveChanged(bool live)
    {
    }

    /// <summary>
    /// Engine hook: the component is being destroyed, after its OnDestroy if it had one. Unlike OnDestroy it runs
    /// also for a component that never awoke (its object was never active), so engine resources tied to the
    /// component's life always end.
    /// </summary>
    internal virtual void OnRemoved()
    {
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }
}
