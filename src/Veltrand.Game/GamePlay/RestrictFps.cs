using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// Caps the frame rate at <see cref="Fps"/> when its scene starts and lives on across scene changes; a second one
/// destroys itself without touching the cap. The lobby sets its own cap whenever its screen starts.
/// </summary>
public sealed class RestrictFps : Component
{
    [ThreadStatic]
    private static RestrictFps? _instance;

    public static RestrictFps? Instance => _instance;

    [SerializeField]
    public int Fps { get; set; } = 30;

    protected override void Start()
    {
        if (_instance is { IsDestroyed: false } existing && existing != this)
        {
            Destroy();
            return;
        }

        _instance = this;
        SceneObject.Manager.KeepAcrossLoads(SceneObject);
        SceneObject.Manager.Rendering.TargetFrameRate = Fps;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
