using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Scenes;

public sealed partial class SceneManager
{
    /// <summary>Raised after a scene has loaded and its objects have awoken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>
    /// Loads the scene file <paramref name="name"/> from <see cref="Library"/>. The file is read and checked first, so
    /// a broken file throws and leaves the open scenes as they were; then a single-mode load unloads every open scene
    /// but <see cref="KeptScene"/> and resets the lighting environment, and the new scene's objects are built and go live (Awake and OnEnable now, Start before their first update).
    /// Scenes of the same name may be open together.
    /// </summary>
    /// <exception cref="SceneFileException">The file is missing or broken.</exception>
    /// <exception cref="ArgumentException">The name is not a valid scene name.</exception>
    public Scene LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var description = Library.Get(name);
        if (mode == LoadSceneMode.Single)
        {
            for (var i = 0; i < _scenes.Count;)
            {
                if (_scenes[i] == KeptScene)
                {
                    i++;
                }
                else
                {
                    UnloadNow(_scenes[i]);
                }
            }

            // A race's mood (fog, sky, ambient light) must not light the lobby that follows it.
            Rendering.Environment.Reset();
        }

        var scene = new Scene(this, name) { IsLoaded = true };
        _scenes.Add(scene);
        try
        {
            SceneBuilder.Build(description, scene, null, ComponentInitializer);
        }
        catch
        {
            scene.IsLoaded = false;
            _scenes.Remove(scene);
            throw;
        }

        var handlers = SceneLoaded;
        if (handlers != null)
        {
            try
            {
                handlers(scene, mode);
            }
            catch (Exception e)
            {
                Log.Exception($"[scene] A scene-loaded listener failed for '{name}': {e.Message}", e);
            }
        }

        return scene;
    }

    /// <summary>Unloads <paramref name="scene"/> at once, as <see cref="UnloadScene(string)"/> does; false when it is not open.</summary>
    public bool UnloadScene(Scene scene)
    {
        if (!_scenes.Contains(scene))
        {
            return false;
        }

        UnloadNow(scene);
        return true;
    }

    /// <summary>Raised after a scene has unloaded (also for the scenes a single-mode load replaces).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Unloads the first open scene named <paramref name="name"/> at once: its objects are disabled and destroyed
    /// (OnDisable, then OnDestroy). Returns false, logging a warning, when no such scene is open.
    /// </summary>
    public bool UnloadScene(string name)
    {
        if (GetScene(name) is not { } scene)
        {
            Log.Warning($"[scene] Cannot unload '{name}': it is not loaded");
            return false;
        }

        UnloadNow(scene);
        return true;
    }

    private void UnloadNow(Scene scene)
    {
        var roots = scene.RootList;
        while (roots.Count > 0)
        {
            DestroyNow(roots[0]);
        }

        scene.IsLoaded = false;
        _scenes.Remove(scene);
        if (scene == KeptScene)
        {
            KeptScene = null;
        }

        var handlers = SceneUnloaded;
        if (handlers == null)
        {
            return;
        }

        try
        {
            handlers(scene);
        }
        catch (Exception e)
        {
            Log.Exception($"[scene] A scene-unloaded listener failed for '{scene.Name}': {e.Message}", e);
        }
    }
}
