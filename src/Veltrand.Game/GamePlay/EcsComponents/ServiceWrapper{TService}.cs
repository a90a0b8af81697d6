using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>
/// Managed component on the service-locator entity that hands one service to systems without asking the
/// container (<c>EcsExtensions.GetServiceDirect</c>). Exists for the container, the event sender and the
/// readiness service.
/// </summary>
public sealed class ServiceWrapper<TService> : IComponentData
{
    public TService? Service { get; set; }

    public static implicit operator TService?(ServiceWrapper<TService> wrapper) => wrapper.Service;
}
