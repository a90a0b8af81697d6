using Veltrand.Engine.DependencyInjection;

namespace Veltrand.DebugPanel;

/// <summary>The developer panel's installer: the panel finds its services in the game container, so it binds nothing.</summary>
public sealed class TestPanelInstaller : IInstaller
{
    public void InstallBindings(DiBinder container)
    {
    }
}
