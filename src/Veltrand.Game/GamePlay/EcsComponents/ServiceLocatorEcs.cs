using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>
/// Managed component of the one service-locator entity: the dependency-injection container of the scene that
/// created it. The entity dies with the world; the container and its services belong to the container.
/// </summary>
public sealed class ServiceLocatorEcs : IComponentData
{
    public DiContainer? Container { get; set; }
}
