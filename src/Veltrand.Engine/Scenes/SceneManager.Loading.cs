using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Scenes;

public sealed partial class SceneManager
{
    /// <summary>Raised after a scene has unloaded (also for the scenes a single-mode load replaces).</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>
    /// Unloads the open scene named <paramref name="name"/> at once: its objects are disabled and destroyed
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
