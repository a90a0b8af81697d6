using Veltrand.CoreGamePlay;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// Swaps the open scenes for a main scene and its companions, behind the transition scene "loading": everything
/// open (this loader's own scene too) unloads, the main scene loads and becomes active, the secondary scenes follow
/// in order, then the transition goes. With no main scene the secondary scenes are only added. A step that fails
/// takes the transition scene away and puts the game in its panic state, naming the scene.
/// </summary>
public sealed class SceneLoader : Component
{
    /// <summary>The scene shown while the others change.</summary>
    public const string TransitionScene = "loading";

    private ScenesService? _scenesService;
    private PanicService? _panic;

    [SerializeField]
    private bool _loadAtStart = false;

    [SerializeField]
    private string _mainScene = string.Empty;

    [SerializeField]
    private List<string> _secondaryScenes = [];

    [SerializeField]
    private bool _needTransition = true;

    [Inject]
    public void Inject(ScenesService scenesService, PanicService panic)
    {
        _scenesService = scenesService;
        _panic = panic;
    }

    /// <summary>Starts the load and returns at once.</summary>
    public void Load() => LoadAsync().Forget();

    /// <summary>The whole load; completes when it has ended, well or not (a failure is logged and handled, never thrown).</summary>
    public async Task LoadAsync()
    {
        if (_scenesService is not { } scenes)
        {
            Log.Error($"[scene] {this}: cannot load, not injected");
            return;
        }

        var secondary = _secondaryScenes.ToArray();
        var transition = false;
        var step = _mainScene;
        try
        {
            if (!string.IsNullOrWhiteSpace(_mainScene))
            {
                var manager = SceneObject.Manager;
                var open = new List<string>();
                foreach (var scene in manager.Scenes)
                {
                    if (scene != manager.KeptScene)
                    {
                        open.Add(scene.Name);
                    }
                }

                Task? shown = null;
                if (_needTransition)
                {
                    step = TransitionScene;
                    shown = scenes.LoadSceneAsync(TransitionScene, LoadSceneMode.Additive);
                    transition = true;
                }

                await AsyncTasks.WhenAll(open.Select(scenes.UnloadSceneAsync));
                step = _mainScene;
                if (shown != null)
                {
                    await shown;
                }

                var main = await scenes.LoadSceneAsync(_mainScene, LoadSceneMode.Additive);
                manager.SetActiveScene(main);
            }

            foreach (var name in secondary)
            {
                step = name;
                await scenes.LoadSceneAsync(name, LoadSceneMode.Additive);
            }

            if (transition)
            {
                transition = false;
                step = TransitionScene;
                await scenes.UnloadSceneAsync(TransitionScene);
            }
        }
        catch (Exception e)
        {
            Log.Exception($"[scene] Loading '{step}' failed: {e.Message}", e);
            await Fail(scenes, step, transition);
        }
    }

    protected override void Start()
    {
        if (_loadAtStart)
        {
            Load();
        }
    }

    // The player must not be left on the transition scene: it goes, and the panic screen says what failed.
    private async Task Fail(ScenesService scenes, string step, bool transition)
    {
        if (transition && scenes.Instances.ContainsKey(TransitionScene))
        {
            try
            {
                await scenes.UnloadSceneAsync(TransitionScene);
            }
            catch (Exception e)
            {
                Log.Exception($"[scene] Unloading '{TransitionScene}' failed: {e.Message}", e);
            }
        }

        _panic?.OnPanic($"The scene '{step}' could not be loaded");
    }
}
