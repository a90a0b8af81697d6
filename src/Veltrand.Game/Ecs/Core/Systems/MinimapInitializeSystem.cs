using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Once per race world, in the first fixed step in which the road and the service locator exist: sends the road's
/// curves (a new list the minimap may keep) with the pose of a spawn point (the last one visited; zero without any)
/// as a <see cref="MinimapInitializeGameEvent"/>. The event comes from the bus's pool like every other.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
public sealed class MinimapInitializeSystem : SystemBase
{
    private EntityQuery _roads = null!;
    private EntityQuery _spawnPoints = null!;
    private ComponentLookup<LocalTransform> _locals;
    private bool _isInitialized;

    protected override void OnCreate()
    {
        _roads = Query().WithAll<RoadEcs>().Build();
        _spawnPoints = Query().WithAll<SpawnPointEcs, LocalTransform>().Build();
        _locals = GetComponentLookup<LocalTransform>();
        RequireForUpdate<RoadEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        if (_isInitialized || this.GetService<IGameEventSender>() is not { } sender)
        {
            return;
        }

        var road = _roads.GetSingleton<RoadEcs>().RoadBlob.Value;
        var evt = sender.Acquire<MinimapInitializeGameEvent>();
        evt.Curves = new List<BezierCurve>(road.Curves.ToArray());
        evt.StartPointPosition = default;
        evt.StartPointYaw = 0f;
        foreach (var point in _spawnPoints)
        {
            ref readonly var local = ref _locals.GetRefUnchecked(point);
            evt.StartPointPosition = local.Position;
            evt.StartPointYaw = local.Rotation.GetYaw();
        }

        sender.SendEvent(evt);
        _isInitialized = true;
    }
}
