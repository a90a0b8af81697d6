using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A stand-in bot driver for tests, benchmarks and developer scenes, writing what the bot driver will: in the race
/// and race-finished states each bot's pedals keep it under <see cref="Cruise"/> and its steering aims at the
/// centre line <see cref="AimAhead"/> m ahead; at the road's end it marks the bot as the road-end check will.
/// Placed before the start hold, which then sees this step's pedals. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarControllerSystemGroup))]
[UpdateBefore(typeof(StopCarsOnStartSystem))]
public sealed class RoadFollowingBotDriverSystem : SystemBase
{
    /// <summary>Speed the bots keep under, m/s: the starter tracks' turns hold it.</summary>
    public const float Cruise = 22f;

    /// <summary>Metres ahead of the car's road position that the steering aims at.</summary>
    public const float AimAhead = 15f;

    /// <summary>Metres before the road's end at which a bot counts as having reached it.</summary>
    public const float EndMargin = 8f;

    private EntityQuery _bots = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<LocalToWorld> _poses;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<SteeringEcs> _steering;

    protected override void OnCreate()
    {
        _bots = Query().WithAll<CarBotEcs, RoadBoundEcs, LocalToWorld>().WithAll<CarPedalsEcs, SteeringEcs>().WithAbsent<ReachedRoadEndTagEcs>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _poses = GetComponentLookup<LocalToWorld>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate(_bots);
        RequireForUpdate(Query().WithAny<RaceState.RaceGameStateTagEcs, RaceFinishedState.RaceFinishedGameStateTagEcs>().Build());
    }

    /// <summary>Steering in −1..1 (positive right) towards the centre line <see cref="AimAhead"/> m ahead of the car's road position.</summary>
    public static float Steering(RoadBlob road, in RoadBoundEcs bound, in LocalToWorld pose)
    {
        var target = road.EvaluateFrameOnCurve(bound.PosOnRoad.Distance + AimAhead).Position;
        var error = MathF.IEEERemainder(Heading(target - pose.Position) - Heading(pose.Forward), 2f * MathF.PI);
        return Math.Clamp(error * 2.5f, -1f, 1f);
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        EntityCommandBuffer? buffer = null;
        foreach (var bot in _bots)
        {
            var bound = _bound[bot];
            if (bound.PosOnRoad.Distance >= road.RoadLength - EndMargin)
            {
                buffer ??= World.RentCommandBuffer();
                buffer.AddComponent<ReachedRoadEndTagEcs>(bot);
            }

            ref var pedals = ref _pedals[bot];
            pedals.AccelPedal = bound.LaneSpeed < Cruise ? 1f : 0f;
            pedals.BrakePedal = bound.LaneSpeed > Cruise + 2f ? 0.5f : 0f;
            _steering[bot].Value = Steering(road, bound, _poses[bot]);
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }
    }

    private static float Heading(Vector3 v) => MathF.Atan2(v.X, v.Z);
}
