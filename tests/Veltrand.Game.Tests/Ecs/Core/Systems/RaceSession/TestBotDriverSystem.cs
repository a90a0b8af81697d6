using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>
/// Drives every bot as the bot driver will, through its pedals and steering demand: nothing before the race, then
/// along the road under <see cref="RaceDrivers.Cruise"/>; at the road's end it marks the bot as the road-end check
/// will. Placed before the start hold, which then sees this step's pedals.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
[UpdateBefore(typeof(StopCarsOnStartSystem))]
internal sealed class TestBotDriverSystem : SystemBase
{
    private EntityQuery _bots = null!;

    protected override void OnCreate()
    {
        _bots = Query().WithAll<CarBotEcs, RoadBoundEcs, LocalToWorld>().WithAll<CarPedalsEcs, SteeringEcs>().WithAbsent<ReachedRoadEndTagEcs>().Build();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate(Query().WithAny<RaceState.RaceGameStateTagEcs, RaceFinishedState.RaceFinishedGameStateTagEcs>().Build());
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        using var buffer = World.RentCommandBuffer();
        foreach (var bot in _bots)
        {
            var bound = EntityManager.GetComponent<RoadBoundEcs>(bot);
            if (bound.PosOnRoad.Distance >= road.RoadLength - 8f)
            {
                buffer.AddComponent<ReachedRoadEndTagEcs>(bot);
            }

            ref var pedals = ref EntityManager.GetComponentRef<CarPedalsEcs>(bot);
            pedals.AccelPedal = bound.LaneSpeed < RaceDrivers.Cruise ? 1f : 0f;
            pedals.BrakePedal = bound.LaneSpeed > RaceDrivers.Cruise + 2f ? 0.5f : 0f;
            EntityManager.GetComponentRef<SteeringEcs>(bot).Value = RaceDrivers.Steering(road, bound, EntityManager.GetComponent<LocalToWorld>(bot));
        }

        buffer.Playback();
    }
}
