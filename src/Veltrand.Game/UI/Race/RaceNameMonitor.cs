using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.UI.Race;

/// <summary>A race-name text that stays hidden from the start.</summary>
public sealed class RaceNameMonitor : Component
{
    [SerializeField]
    private TextElement? _raceName = null;

    protected override void Start() => _raceName?.SceneObject.SetActive(false);
}
