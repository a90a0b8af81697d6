using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>Marks the service-locator entity.</summary>
public struct ServiceLocatorTagEcs : IComponentData
{
}
