using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>
/// Last in the build group, after the cars of the step are reported: a spawn listener that has as many built
/// cars as it issued commands sends <see cref="AllCarsCreatedGameEvent"/>, marks the world's first complete batch
/// with <see cref="MapLoadedTagEcs"/> (once for the world's life) and goes. A complete listener waits while no
/// service locator is published, so its event is sent once the bus can carry it.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderLast = true)]
[UpdateAfter(typeof(RemoveCarSetupInstanceSystem))]
public sealed class WaitAllCarsCreatedSystem : SystemBase
{
    private readonly List<Entity> _complete = [];
    private EntityQuery _listeners = null!;
    private EntityQuery _mapLoaded = null!;
    private ComponentLookup<CarSpawnPointActivationCounterEcs> _counters;
    private BufferLookup<CarSpawnedItemEcs> _spawned;

    protected override void OnCreate()
    {
        _listeners = Query().WithAll<CarSpawnPointActivationCounterEcs, CarSpawnedItemEcs>().Build();
        _mapLoaded = Query().WithAll<MapLoadedTagEcs>().Build();
        _counters = GetComponentLookup<CarSpawnPointActivationCounterEcs>();
        _spawned = GetBufferLookup<CarSpawnedItemEcs>();
    }

    protected override void OnUpdate()
    {
        if (_listeners.IsEmpty || InjectedServicesAccess.For(World).IsNull)
        {
            return;
        }

        _complete.Clear();
        foreach (var listener in _listeners)
        {
            if (_spawned[listener].Length == _counters[listener].Value)
            {
                _complete.Add(listener);
            }
        }

        if (_complete.Count == 0)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var listener in _complete)
        {
            this.SendEmptyEvent<AllCarsCreatedGameEvent>();
            if (_mapLoaded.IsEmpty)
            {
                EntityManager.CreateSingleton<MapLoadedTagEcs>();
            }

            buffer.DestroyEntity(listener);
        }

        buffer.Playback();
    }
}
