using Veltrand.Engine.Entities;

namespace Veltrand.Ecs;

/// <summary>
/// The process-wide slot through which every system finds the service-locator entity. Written once per frame by
/// InjectedServicesAccessSystem early in the initialization phase (the locator, or the null entity), read
/// afterwards. Main thread only. Not cleared when a world is disposed: the next world's first frame overwrites it.
/// </summary>
public static class InjectedServicesAccess
{
    public static Entity InjectedServicesEntity { get; internal set; }
}
