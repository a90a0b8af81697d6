using Veltrand.Engine.Scenes;

namespace Veltrand.DebugPanel;

/// <summary>Hides the on-screen log console and the statistics overlay when the scene starts.</summary>
public sealed class DebugConsoleEnabler : Component
{
    [SerializeField]
    private SceneObject? _console = null;

    [SerializeField]
    private SceneObject? _statistics = null;

    protected override void Start()
    {
        _console?.SetActive(false);
        _statistics?.SetActive(false);
    }
}
