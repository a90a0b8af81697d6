using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// Gives every ordinary bot (not a stalker, road end not reached) its move target each step: the road
/// position its forward speed along the road covers in the profile's look-ahead time, never nearer than the
/// settings' least look-ahead (so a standing or reversing bot still aims ahead), clamped to the road's end,
/// with the road frame there and the usable widths narrowed by the safe side (never below 0).
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(SortObjectsOnRoadSystem))]
public sealed class AiCarBotUpdateMoveTargetSystem : SystemBase
{
    private EntityQuery _bots = null!;
    private ComponentLookup<CarBotEcs> _profiles;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<AiMoveTargetEcs> _targets;

    protected override void OnCreate()
    {
        _bots = Query().WithAll<CarBotEcs, RoadBoundEcs, PhysicsVelocity>().WithPresent<AiMoveTargetEcs>()
            .WithNone<ReachedRoadEndTagEcs, StalkerTagEcs>().Build();
        _profiles = GetComponentLookup<CarBotEcs>();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _targets = GetComponentLookup<AiMoveTargetEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<BotSettingsEcs>();
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        var settings = EntityManager.GetSingleton<BotSettingsEcs>();
        foreach (var bot in _bots)
        {
            var profile = _profiles.GetRefUnchecked(bot).BotData.ResolveBlob();
            if (!profile.IsCreated)
            {
                continue;
            }

            ref readonly var bound = ref _bound.GetRefUnchecked(bot);
            var forwardSpeed = System.Numerics.Vector3.Dot(bound.LaneDir, _velocities.GetRefUnchecked(bot).Linear);
            var lookAhead = forwardSpeed * profile.Value.LookAheadTime;
            if (!(lookAhead > settings.BotMinLookAheadDistance))
            {
                lookAhead = settings.BotMinLookAheadDistance;
            }

            var position = road.AheadPos(bound.PosOnRoad, lookAhead);
            var frame = road.EvaluateFrameOnCurve(position.Distance);
            _targets.GetRefUnchecked(bot) = new AiMoveTargetEcs
            {
                CurvePoint = position,
                PositionOnCurve = frame.Position,
                LanePlaneDir = frame.Dir,
                RightPlaneDir = frame.RightDir,
                RightExtent = NonNegative(frame.RightExtent - settings.RoadSafeSide),
                LeftExtent = NonNegative(frame.LeftExtent - settings.RoadSafeSide),
            };
            _targets.SetEnabled(bot, true);
        }
    }

    // A difference that is not a number counts as no width.
    private static float NonNegative(float value) => value > 0f ? value : 0f;
}
