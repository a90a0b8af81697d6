using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.DependencyInjection;

/// <summary>
/// Placed once in a scene file to give the scene its own child container (a track scene's race container):
/// built from <see cref="Installers"/> under the game container before any component of the scene is injected,
/// and disposed when the scene unloads. See <see cref="SceneContexts"/>.
/// </summary>
public sealed class SceneContext : Component
{
    /// <summary>Names of the installers in the <see cref="InstallerCatalog"/>, run in this order.</summary>
    [SerializeField]
    public string[] Installers { get; set; } = [];

    /// <summary>The scene's container once it is built; null before and after the scene's life.</summary>
    public DiContainer? Container { get; internal set; }
}
