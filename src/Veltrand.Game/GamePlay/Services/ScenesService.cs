using Veltrand.Core;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Loads and unloads scenes by name and keeps the loaded ones by name. A load runs at the next frame's main-thread
/// work, outside every component callback, as a streamed load would finish; its task faults when the scene cannot
/// be loaded. Main thread only.
/// </summary>
public class ScenesService : IInitializable, IDisposable
{
    private static readonly TimeSpan SafeLoadPause = Durations.FromSeconds(0.3);

    private readonly SceneManager _scenes;
    private readonly Dictionary<string, Scene> _instances = new(StringComparer.Ordinal);
    private bool _hooked;

    public ScenesService(SceneManager scenes)
    {
        _scenes = scenes;
    }

    /// <summary>The scenes this service loaded that are still open, by name.</summary>
    public IReadOnlyDictionary<string, Scene> Instances => _instances;

    /// <summary>Follows every unload, the engine's own included, so a name leaves the table with its scene.</summary>
    public void Initialize()
    {
        if (!_hooked)
        {
            _scenes.SceneUnloaded += OnSceneUnloaded;
            _hooked = true;
        }
    }

    public void Dispose()
    {
        if (_hooked)
        {
            _scenes.SceneUnloaded -= OnSceneUnloaded;
            _hooked = false;
        }

        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Loads <paramref name="name"/>; single mode replaces the open scenes. Faults when the scene is missing or
    /// broken (nothing is added), or, after loading it, when a scene of that name is still registered.
    /// </summary>
    public async Task<Scene> LoadSceneAsync(string name, LoadSceneMode mode)
    {
        Log.Info($"[scene] Loading '{name}', mode={mode}");
        await MainThread.NextFrame();
        var scene = _scenes.LoadScene(name, mode);
        if (!_instances.TryAdd(name, scene))
        {
            throw new InvalidOperationException($"[scene] A scene named '{name}' is already loaded");
        }

        Log.Info($"[scene] Loaded '{name}, mode={mode}'");
        return scene;
    }

    /// <summary>As <see cref="LoadSceneAsync"/>, on the medium graphics preset while the scene loads.</summary>
    public async Task<Scene> LoadSceneSafeAsync(string name, LoadSceneMode mode)
    {
        var quality = IQualityController.Instance;
        if (quality != null)
        {
            Log.Warning("SceneManager SafeLoad: Set Medium preset");
            quality.LoadMeduimPreset();
            await MainThread.DelayUnscaled(SafeLoadPause);
        }

        var scene = await LoadSceneAsync(name, mode);
        await MainThread.DelayUnscaled(SafeLoadPause);
        Log.Warning("SceneManager SafeLoad: Scene " + name + " loaded: Set chosen preset");
        IQualityController.Instance?.LoadDefaultPreset();
        return scene;
    }

    /// <summary>Unloads the open scene <paramref name="name"/>; faults when none of that name is open.</summary>
    public async Task UnloadSceneAsync(string name)
    {
        await MainThread.NextFrame();
        if (!_scenes.UnloadScene(name))
        {
            throw new InvalidOperationException($"[scene] Cannot unload '{name}': it is not loaded");
        }
    }

    private void OnSceneUnloaded(Scene scene)
    {
        Log.Info("[scene] Unloaded '" + scene.Name + "'");
        if (_instances.TryGetValue(scene.Name, out var known) && known == scene)
        {
            _instances.Remove(scene.Name);
        }
    }
}
