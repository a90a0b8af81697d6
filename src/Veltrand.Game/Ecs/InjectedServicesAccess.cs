using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs;

/// <summary>
/// Where every system finds the service-locator entity: its own world's slot, written once per frame by
/// <see cref="InjectedServicesAccessSystem"/> early in the initialization phase (the locator, or the null entity).
/// One slot per world, so a world beside the race (a track preview) never reads or overwrites the race's.
/// Main thread only.
/// </summary>
public static class InjectedServicesAccess
{
    /// <summary>The locator <paramref name="world"/> published this frame; the null entity before its first frame or in a world without the publishing system.</summary>
    public static Entity For(World world) =>
        world.TryGetSystem<InjectedServicesAccessSystem>(out var access) ? access.Locator : Entity.Null;
}
