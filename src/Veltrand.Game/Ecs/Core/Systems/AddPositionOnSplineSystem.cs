using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.CoreGamePlay;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Gives each track object that asks for it (tutorial triggers) its road position once, at track set-up: the
/// road position nearest to its world position, the road start when it lies off the road. Never recomputed.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
[UpdateAfter(typeof(ConstructRoadSystem))]
public sealed class AddPositionOnSplineSystem : SystemBase
{
    private EntityQuery _requests = null!;
    private ComponentLookup<LocalToWorld> _poses;

    protected override void OnCreate()
    {
        _requests = Query().WithAll<RequestPositionOnSplineEcs, LocalToWorld>().WithAbsent<PositionOnSplineEcs>().Build();
        _poses = GetComponentLookup<LocalToWorld>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate(_requests);
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        using var buffer = World.RentCommandBuffer();
        foreach (var entity in _requests)
        {
            var position = road.GetNearestPoint(_poses[entity].Position, out _) ?? new PosOnSpline(0f);
            buffer.AddComponent(entity, new PositionOnSplineEcs { Position = position });
        }

        buffer.Playback();
    }
}
