using Veltrand.Engine.Audio;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Tasks;
using Veltrand.Engine.UI;

namespace Veltrand.Engine.Scenes;

/// <summary>
/// Owns the open scenes and runs their components' life cycle inside a <see cref="FrameLoop"/>: starts and
/// fixed updates in the fixed-update phase, starts and updates in the update phase, late updates in the
/// late-update phase (all at order 0), deferred destruction at the end of the frame. Main thread only.
/// </summary>
public sealed partial class SceneManager : IDisposable
{
    private const int UpdateSlot = 0;
    private const int LateUpdateSlot = 1;
    private const int FixedUpdateSlot = 2;

    private ParticleEffectLibrary? _effects;
    private readonly List<Scene> _scenes = [];
    private readonly ComponentList _updates = new(UpdateSlot);
    private readonly ComponentList _lateUpdates = new(LateUpdateSlot);
    private readonly ComponentList _fixedUpdates = new(FixedUpdateSlot);
    private readonly List<Component> _startQueue = [];
    private readonly List<object> _destroyQueue = [];
    private readonly List<IDisposable> _registrations = [];
    private Scene? _activeScene;

    /// <summary>Hooks the manager into <paramref name="loop"/>; <paramref name="library"/> serves scene and template files by name.</summary>
    public SceneManager(FrameLoop loop, SceneLibrary? library = null)
    {
        Loop = loop;
        Library = library ?? new SceneLibrary(null);
        Rendering.Assets = RenderAssetLibrary.Beside(Library);
        _registrations.Add(loop.Register(FramePhase.FixedUpdate, RunFixedUpdate));
        _registrations.Add(loop.Register(FramePhase.Update, RunUpdate));
        _registrations.Add(loop.Register(FramePhase.LateUpdate, RunLateUpdate));
        _registrations.Add(loop.Register(FramePhase.EndOfFrame, ProcessDestroyQueue));
    }

    public FrameLoop Loop { get; }

    public GameTime Time => Loop.Time;

    /// <summary>Where the scenes' components run work off the frame: the thread pool in the game, inline when headless and in tests.</summary>
    public BackgroundWork Work { get; init; } = BackgroundWork.ThreadPool;

    /// <summary>Where scene and template files come from.</summary>
    public SceneLibrary Library { get; }

    /// <summary>What the renderer draws: the live cameras, lights, mesh renderers and text elements.</summary>
    public RenderRegistry Rendering { get; } = new();

    /// <summary>The live canvases and controls, and the interface system that lays them out.</summary>
    public UiRegistry Ui { get; } = new();

    /// <summary>The input devices the scenes' components read; the host gives its own, else a set that reads nothing.</summary>
    public InputDevices InputDevices { get; set; } = new();

    /// <summary>The application's focus and quit, for components that quit it; the host gives its own.</summary>
    public Application.IApplicationLifecycle Lifecycle { get; set; } = new Application.ApplicationLifecycle();

    /// <summary>Where web addresses open: the desktop's browser in a windowed run, else only the log.</summary>
    public Application.IUrlOpener UrlOpener { get; set; } = new Application.LoggingUrlOpener();

    /// <summary>The sound the scenes' components play; the host gives its own, else one with no sounds that nobody hears.</summary>
    public AudioEngine Audio { get; set; } = AudioEngine.Silent();

    /// <summary>The effect assets the scenes' particle effects read: those beside the scene library's folder unless set.</summary>
    public ParticleEffectLibrary Effects
    {
        get => _effects ??= ParticleEffectLibrary.Beside(Library);
        set => _effects = value;
    }

    /// <summary>The loaded scenes, in load order.</summary>
    public IReadOnlyList<Scene> Scenes => _scenes;

    /// <summary>
    /// Where <see cref="CreateObject"/> puts new objects: the scene given to <see cref="SetActiveScene"/> while it is
    /// open, else the scene loaded last that is still open, never <see cref="KeptScene"/>; null when there is none.
    /// </summary>
    public Scene? ActiveScene
    {
        get
        {
            if (_activeScene is { IsLoaded: true } chosen)
            {
                return chosen;
            }

            for (var i = _scenes.Count - 1; i >= 0; i--)
            {
                if (_scenes[i] != KeptScene)
                {
                    return _scenes[i];
                }
            }

            return null;
        }
    }

    /// <summary>Makes <paramref name="scene"/> the <see cref="ActiveScene"/> until it unloads; false (nothing changes) when it is not open or is the kept scene.</summary>
    public bool SetActiveScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!_scenes.Contains(scene) || scene == KeptScene)
        {
            return false;
        }

        _activeScene = scene;
        return true;
    }

    /// <summary>
    /// The open scene that single-mode loads leave alone, holding the objects given to <see cref="KeepAcrossLoads"/>;
    /// made on first use, null before (and again once it is unloaded by name or by <see cref="Dispose"/>).
    /// </summary>
    public Scene? KeptScene { get; private set; }

    /// <summary>
    /// Moves <paramref name="obj"/> and its children to the root of <see cref="KeptScene"/>, keeping its world pose, so
    /// that it outlives every scene change: for objects that live as long as the game container, such as the
    /// template instances it binds. Its components go on as they were (no callback runs unless its active state
    /// changes by leaving an inactive parent).
    /// </summary>
    /// <exception cref="InvalidOperationException">The object is destroyed or belongs to another manager.</exception>
    public void KeepAcrossLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.Manager != this)
        {
            throw new InvalidOperationException($"Cannot keep '{obj.Name}' across loads: it is destroyed or belongs to another scene manager");
        }

        KeptScene ??= CreateScene(KeptSceneName);
        obj.MoveToRootOf(KeptScene);
    }

    /// <summary>Makes an object at the root of <see cref="KeptScene"/> (made when missing), so it outlives every scene change from the start.</summary>
    public SceneObject CreateKeptObject(string name)
    {
        KeptScene ??= CreateScene(KeptSceneName);
        return KeptScene.CreateObject(name);
    }

    /// <summary>The name of <see cref="KeptScene"/>.</summary>
    public const string KeptSceneName = "KeptAcrossLoads";

    /// <summary>Makes an empty scene, loaded at once, beside the open ones.</summary>
    public Scene CreateScene(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var scene = new Scene(this, name) { IsLoaded = true };
        _scenes.Add(scene);
        return scene;
    }

    /// <summary>The first open scene named <paramref name="name"/>, or null.</summary>
    public Scene? GetScene(string name)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Name == name)
            {
                return _scenes[i];
            }
        }

        return null;
    }

    /// <summary>Makes an object at the root of <see cref="ActiveScene"/>.</summary>
    /// <exception cref="InvalidOperationException">No scene is open.</exception>
    public SceneObject CreateObject(string name) =>
        (ActiveScene ?? throw new InvalidOperationException("No scene is loaded to create an object in")).CreateObject(name);

    /// <summary>The object at a path from the roots ("Track/Start"), searching open scenes in load order; or null.</summary>
    public SceneObject? Find(string path)
    {
        for (var i = 0; i < _scenes.Count; i++)
        {
            if (_scenes[i].Find(path) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        var found = new List<SceneObject>(1);
        FindObjectsWithTag(tag, found, includeInactive: false, firstOnly: true);
        return found.Count == 0 ? null : found[0];
    }

    /// <summary>Appends every object tagged <paramref name="tag"/> (depth first, scenes in load order).</summary>
    public void FindObjectsWithTag(string tag, List<SceneObject> into, bool includeInactive = false) =>
        FindObjectsWithTag(tag, into, includeInactive, firstOnly: false);

    /// <summary>Appends every component that is a <typeparamref name="T"/> in the open scenes (depth first).</summary>
    public void FindComponents<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        for (var s = 0; s < _scenes.Count; s++)
        {
            var roots = _scenes[s].RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                roots[i].GetComponentsInChildren(into, includeInactive);
            }
        }
    }

    /// <summary>The first live component that is a <typeparamref name="T"/> in the open scenes, or null.</summary>
    public T? FindComponent<T>()
        where T : class
    {
        for (var s = 0; s < _scenes.Count; s++)
        {
            var roots = _scenes[s].RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                if (roots[i].GetComponentInChildren<T>() is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Unloads every scene and leaves the frame loop.</summary>
    public void Dispose()
    {
        while (_scenes.Count > 0)
        {
            UnloadNow(_scenes[^1]);
        }

        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }

    internal void Refresh(Component c)
    {
        var obj = c.SceneObject;
        if (obj.IsLive && !c.IsAwake && !c.IsDestroyed)
        {
            c.IsAwake = true;
            Invoke(c, Callback.Awake);
        }

        var shouldRun = obj.IsLive && c.Enabled && !c.IsDestroyed;
        if (shouldRun && !c.IsLive)
        {
            c.IsLive = true;
            if (c.IsStarted)
            {
                AddToLists(c);
            }
            else if (!c.IsQueuedForStart)
            {
                c.IsQueuedForStart = true;
                _startQueue.Add(c);
            }

            c.OnLiveChanged(true);
            Invoke(c, Callback.OnEnable);
        }
        else if (!shouldRun && c.IsLive)
        {
            c.IsLive = false;
            RemoveFromLists(c);
            c.OnLiveChanged(false);
            Invoke(c, Callback.OnDisable);
        }
    }

    /// <summary>Recomputes the active state of <paramref name="obj"/> and below, running enable and disable callbacks.</summary>
    internal void RefreshHierarchy(SceneObject obj)
    {
        obj.RefreshActive();
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            Refresh(components[i]);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            RefreshHierarchy(children[i]);
        }
    }

    internal void RequestDestroy(SceneObject obj)
    {
        if (obj.IsDestroying || obj.IsDestroyed)
        {
            return;
        }

        MarkDestroying(obj);
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.IsDestroying || c.IsDestroyed)
        {
            return;
        }

        c.IsDestroying = true;
        _destroyQueue.Add(c);
    }

    /// <summary>Destroys at once what <c>Destroy</c> queued; the frame loop does this at the end of every frame.</summary>
    internal void ProcessDestroyQueue()
    {
        // Destroying may queue more (an OnDestroy that destroys another object); those go in the same pass.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj:
                    DestroyNow(obj);
                    break;
                case Component c:
                    DestroyNow(c);
                    break;
            }
        }

        _destroyQueue.Clear();
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed)
        {
            return;
        }

        MarkDestroying(obj);
        MarkDestroyed(obj);
        RefreshHierarchy(obj);
        CallOnDestroy(obj);
        obj.Detach();
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.IsDestroying = true;
        c.IsDestroyed = true;
        Refresh(c);
        if (c.IsAwake)
        {
            Invoke(c, Callback.OnDestroy);
        }

        Invoke(c, Callback.Removed);
        c.SceneObject.ComponentList.Remove(c);
    }

    private static void MarkDestroying(SceneObject obj)
    {
        obj.IsDestroying = true;
        foreach (var c in obj.ComponentList)
        {
            c.IsDestroying = true;
        }

        foreach (var child in obj.ChildList)
        {
            MarkDestroying(child);
        }
    }

    private static void MarkDestroyed(SceneObject obj)
    {
        obj.IsDestroyed = true;
        foreach (var c in obj.ComponentList)
        {
            c.IsDestroyed = true;
        }

        foreach (var child in obj.ChildList)
        {
            MarkDestroyed(child);
        }
    }

    private void CallOnDestroy(SceneObject obj)
    {
        var components = obj.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i].IsAwake)
            {
                Invoke(components[i], Callback.OnDestroy);
            }

            Invoke(components[i], Callback.Removed);
        }

        var children = obj.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CallOnDestroy(children[i]);
        }
    }

    private void FindObjectsWithTag(string tag, List<SceneObject> into, bool includeInactive, bool firstOnly)
    {
        for (var s = 0; s < _scenes.Count; s++)
        {
            var roots = _scenes[s].RootList;
            for (var i = 0; i < roots.Count; i++)
            {
                if (CollectTagged(roots[i], tag, into, includeInactive, firstOnly))
                {
                    return;
                }
            }
        }
    }

    private static bool CollectTagged(SceneObject obj, string tag, List<SceneObject> into, bool includeInactive, bool firstOnly)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveInHierarchy))
        {
            return false;
        }

        if (obj.Tag == tag)
        {
            into.Add(obj);
            if (firstOnly)
            {
                return true;
            }
        }

        foreach (var child in obj.ChildList)
        {
            if (CollectTagged(child, tag, into, includeInactive, firstOnly))
            {
                return true;
            }
        }

        return false;
    }

    private void AddToLists(Component c)
    {
        var info = c.TypeInfo;
        if (info.HasUpdate)
        {
            _updates.Add(c);
        }

        if (info.HasLateUpdate)
        {
            _lateUpdates.Add(c);
        }

        if (info.HasFixedUpdate)
        {
            _fixedUpdates.Add(c);
        }
    }

    private void RemoveFromLists(Component c)
    {
        _updates.Remove(c);
        _lateUpdates.Remove(c);
        _fixedUpdates.Remove(c);
    }

    private void RunStarts()
    {
        var count = _startQueue.Count;
        if (count == 0)
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var c = _startQueue[i];
            c.IsQueuedForStart = false;
            if (!c.IsLive || c.IsStarted || c.IsDestroying)
            {
                continue;
            }

            c.IsStarted = true;
            Invoke(c, Callback.Start);
            if (c.IsLive)
            {
                AddToLists(c);
            }
        }

        _startQueue.RemoveRange(0, count);
    }

    private void RunFixedUpdate()
    {
        RunStarts();
        RunList(_fixedUpdates, Callback.FixedUpdate);
    }

    private void RunUpdate()
    {
        RunStarts();
        RunList(_updates, Callback.Update);
    }

    private void RunLateUpdate() => RunList(_lateUpdates, Callback.LateUpdate);

    private static void RunList(ComponentList list, Callback callback)
    {
        var count = list.BeginPass();
        try
        {
            for (var i = 0; i < count; i++)
            {
                var c = list[i];
                if (c != null && !c.IsDestroying)
                {
                    Invoke(c, callback);
                }
            }
        }
        finally
        {
            list.EndPass();
        }
    }

    private static void Invoke(Component c, Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: c.InvokeAwake(); break;
                case Callback.OnEnable: c.InvokeOnEnable(); break;
                case Callback.Start: c.InvokeStart(); break;
                case Callback.Update: c.InvokeUpdate(); break;
                case Callback.LateUpdate: c.InvokeLateUpdate(); break;
                case Callback.FixedUpdate: c.InvokeFixedUpdate(); break;
                case Callback.OnDisable: c.InvokeOnDisable(); break;
                case Callback.OnDestroy: c.InvokeOnDestroy(); break;
                case Callback.Removed: c.OnRemoved(); break;
            }
        }
        catch (Exception e)
        {
            var message = $"[scene] {callback} of {c.GetType().Name} on '{c.SceneObject.Path}' failed: {e.Message}";
            if (callback is Callback.Awake or Callback.OnEnable or Callback.Start)
            {
                // A component that cannot wake leaves its scene broken, not merely misused.
                RunFailures.Report(message, e);
            }
            else
            {
                Log.Exception(message, e);
            }
        }
    }

    private enum Callback
    {
        Awake,
        OnEnable,
        Start,
        Update,
        LateUpdate,
        FixedUpdate,
        OnDisable,
        OnDestroy,
        Removed,
    }
}
