using Veltrand.Engine.DependencyInjection;

namespace Veltrand.GamePlay.Services;

/// <summary>Registers the race container it was made in for the container's life: made with it, disposed with it.</summary>
public sealed class RaceDiContainerRegistrar : IDisposable
{
    private readonly DiContainer _container;
    private readonly DiContainerRegistry _registry;

    public RaceDiContainerRegistrar(DiContainer container, DiContainerRegistry registry)
    {
        _container = container;
        _registry = registry;
        registry.RegisterRaceContainer(container);
    }

    public void Dispose() => _registry.UnregisterRaceContainer(_container);
}
