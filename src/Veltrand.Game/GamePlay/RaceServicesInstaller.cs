using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.GamePlay.Services;

namespace Veltrand.GamePlay;

/// <summary>
/// The race container's own services (a child of the game container while a race scene lives): its start-up runner,
/// which waits for the game's before it starts the race container's own services, and the registrar that names the
/// container in <see cref="DiContainerRegistry"/> for its life. A data asset without fields.
/// </summary>
public sealed class RaceServicesInstaller : DataObject, IInstaller
{
    public void InstallBindings(DiBinder container)
    {
        ArgumentNullException.ThrowIfNull(container);
        container.Bind(typeof(AsyncInitializer)).AsSelf().AsInterfaces().FromMethod(CreateRunner);
        container.BindSelfAndInterfaces<RaceDiContainerRegistrar>();
    }

    // The parent's services are the parent runner's to start: only the race container's own are handed over.
    private static AsyncInitializer CreateRunner(DiContainer container)
    {
        var parent = container.Parent ?? throw new InvalidOperationException("[race] the race container needs the game container as its parent");
        var inherited = new HashSet<IAsyncInitializable>(parent.ResolveAll<IAsyncInitializable>(), ReferenceEqualityComparer.Instance);
        var own = container.ResolveAll<IAsyncInitializable>().Where(s => !inherited.Contains(s)).ToList();
        return AsyncInitializer.WithParent(container.Resolve<ReadinessService>(), parent.Resolve<AsyncInitializer>(), own, container.Resolve<IGameEventSender>());
    }
}
