using Veltrand.Core;
using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.ContentSystem;

/// <summary>
/// Offered to scene data: loads a scene, optionally replacing the simulation world first (cars, blobs, state tags
/// and the service locator go with the old one), or only replaces the world. Nothing in code calls it.
/// </summary>
public sealed class LoadGamePlay : Component
{
    [SerializeField]
    private string _mySceneName = string.Empty;

    /// <summary>Replace the simulation world before the scene loads.</summary>
    [SerializeField]
    public bool CleanEntity { get; set; }

    private ScenesService? _scenesService;
    private SimulationWorldService? _worlds;

    [Inject]
    public void Inject(ScenesService scenesService, SimulationWorldService worlds)
    {
        _scenesService = scenesService;
        _worlds = worlds;
    }

    /// <summary>
    /// Without <see cref="CleanEntity"/>: the engine loads the scene in single mode. With it: at the end of the frame
    /// the world is replaced (retried once a frame, each failure logged, until it succeeds), then the scene service
    /// loads the scene in single mode without being waited for.
    /// </summary>
    public void LoadLevel()
    {
        if (CleanEntity)
        {
            RestartThenLoadAsync().Forget();
        }
        else
        {
            LoadAtFrameEndAsync().Forget();
        }
    }

    /// <summary>Replaces the simulation world with a fresh "Default World"; loads no scene.</summary>
    public void CleanAndRestartECS() => _worlds?.Restart();

    // Not inside the callback that asked: a single-mode load unloads this component's own scene.
    private async Task LoadAtFrameEndAsync()
    {
        await MainThread.NextFrame();
        SceneObject.Manager.LoadScene(_mySceneName, LoadSceneMode.Single);
    }

    private async Task RestartThenLoadAsync()
    {
        var worlds = _worlds;
        var scenes = _scenesService;
        if (worlds == null || scenes == null)
        {
            Log.Error("[scene] LoadGamePlay has not been injected");
            return;
        }

        await MainThread.NextFrame();
        while (true)
        {
            try
            {
                worlds.Restart();
                break;
            }
            catch (Exception e)
            {
                Log.Exception(e);
                await MainThread.NextFrame();
            }
        }

        scenes.LoadSceneAsync(_mySceneName, LoadSceneMode.Single).Forget();
    }
}
