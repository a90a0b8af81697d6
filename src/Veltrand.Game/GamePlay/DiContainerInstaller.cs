using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Scenes;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.GamePlay;

/// <summary>
/// Scene component of the race scene: once the scene's container has injected it, the scene calls
/// <see cref="InjectDiContainerIntoEcsWorld"/>, which creates the one service-locator entity through which
/// the simulation reaches the services.
/// </summary>
public class DiContainerInstaller : Component
{
    private DiContainer? _container;
    private IGameEventSender? _eventSender;
    private ReadinessService? _readinessService;

    /// <summary>The world to fill; the default simulation world when not set.</summary>
    public World? World { get; set; }

    [Inject]
    public void Inject(DiContainer container, IGameEventSender eventSender, ReadinessService readinessService)
    {
        _container = container;
        _eventSender = eventSender;
        _readinessService = readinessService;
    }

    /// <summary>
    /// Creates the service-locator entity unless one exists already (then nothing changes, whatever container
    /// this component holds). Without an injected container or a world it logs an error and does nothing.
    /// </summary>
    public void InjectDiContainerIntoEcsWorld()
    {
        var world = World ?? DefaultWorld.Current;
        if (world is null || _container is null)
        {
            Log.Error($"[{nameof(DiContainerInstaller)}] cannot create the service locator: " + (world is null ? "no simulation world" : "not injected"));
            return;
        }

        var manager = world.EntityManager;
        if (!manager.Query().WithAll<ServiceLocatorEcs>().Build().IsEmpty)
        {
            return;
        }

        var locator = manager.CreateEntity();
        manager.AddComponent(locator, new ServiceLocatorEcs { Container = _container });
        manager.AddComponent<ServiceLocatorTagEcs>(locator);
        manager.AddComponent(locator, ServiceWrapper.Create(_container));
        manager.AddComponent(locator, ServiceWrapper.Create(_eventSender));
        manager.AddComponent(locator, ServiceWrapper.Create(_readinessService));
    }
}
