using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>Publishes the running world in <see cref="WorldUnmanagedAccess"/> at every car initialisation.</summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup), OrderFirst = true)]
public sealed class SetWorldUnmanagedSystem : SystemBase
{
    protected override void OnUpdate() => WorldUnmanagedAccess.Set(World);

    protected override void OnDestroy() => WorldUnmanagedAccess.Clear(World);
}
