using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// Injects every component built from a scene file or template from the container of its scene: the scene's
/// own child container when the scene holds a <see cref="SceneContext"/>, else the game container. The child is
/// built (bindings, instances, initialisation) when the first component of the scene is injected, before any
/// component awakes, and disposed when the scene unloads; it is ticked through the game container. Made once by
/// the composition root, it becomes the scene manager's component initializer. Main thread only.
/// </summary>
public sealed class SceneContexts : IComponentInitializer, IDisposable
{
    private readonly DiContainer _root;
    private readonly SceneManager _scenes;
    private readonly InstallerCatalog _installers;
    private readonly Dictionary<Scene, Entry> _byScene = new(ReferenceEqualityComparer.Instance);
    private readonly List<SceneContext> _found = [];

    public SceneContexts(DiContainer root, SceneManager scenes, InstallerCatalog installers)
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        _installers = installers ?? throw new ArgumentNullException(nameof(installers));
        _scenes.ComponentInitializer = this;
        _scenes.SceneLoaded += OnSceneLoaded;
        _scenes.SceneUnloaded += OnSceneUnloaded;
    }

    /// <summary>The container that serves <paramref name="scene"/> now: its own, or the game container.</summary>
    public DiContainer ContainerOf(Scene scene) => _byScene.TryGetValue(scene, out var entry) ? entry.Container : _root;

    public void Initialize(Component component)
    {
        var scene = component.SceneObject.Scene;
        var entry = EntryOf(scene);
        try
        {
            entry.Container.Inject(component);
        }
        catch when (!entry.Confirmed && entry.Container != _root)
        {
            // The scene's build fails with this exception and the scene is dropped: its container goes with it.
            Forget(scene);
            throw;
        }
    }

    public void Dispose()
    {
        _scenes.SceneLoaded -= OnSceneLoaded;
        _scenes.SceneUnloaded -= OnSceneUnloaded;
        if (_scenes.ComponentInitializer == this)
        {
            _scenes.ComponentInitializer = null;
        }

        foreach (var scene in _byScene.Keys.ToList())
        {
            Forget(scene);
        }
    }

    private Entry EntryOf(Scene scene)
    {
        if (_byScene.TryGetValue(scene, out var entry))
        {
            return entry;
        }

        _found.Clear();
        foreach (var root in scene.RootObjects)
        {
            root.GetComponentsInChildren(_found, includeInactive: true);
        }

        if (_found.Count == 0)
        {
            entry = new Entry(_root, null);
        }
        else
        {
            if (_found.Count > 1)
            {
                Log.Error($"[di] Scene '{scene.Name}' holds {_found.Count} scene contexts; only the first one ('{_found[0].SceneObject.Path}') is used");
            }

            var context = _found[0];
            var installers = context.Installers.Select(_installers.Create).ToList();
            context.Container = _root.CreateChild(installers);
            entry = new Entry(context.Container, context);
        }

        _found.Clear();
        _byScene.Add(scene, entry);
        return entry;
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        if (_byScene.TryGetValue(scene, out var entry))
        {
            entry.Confirmed = true;
        }
    }

    private void OnSceneUnloaded(Scene scene) => Forget(scene);

    private void Forget(Scene scene)
    {
        if (!_byScene.Remove(scene, out var entry) || entry.Context == null)
        {
            return;
        }

        entry.Container.Dispose();
        entry.Context.Container = null;
    }

    private sealed class Entry(DiContainer container, SceneContext? context)
    {
        public DiContainer Container { get; } = container;

        public SceneContext? Context { get; } = context;

        public bool Confirmed { get; set; }
    }
}
