using System.Numerics;
using Veltrand.Core;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Frees stuck bots: a bot whose progress along the road stays below <see cref="ProgressSpeed"/> over measuring
/// intervals (of at least <see cref="IntervalTime"/>) that add up to <see cref="GameSettingsEcs.AntiJamCooldown"/>
/// of race time gets a <see cref="TeleportObjectEcs"/> to a free place on the road a few metres from where it stands,
/// facing along the road; the teleport moves it in the next step. Progress counts from the furthest point reached,
/// and one moving interval refills the whole cooldown. The player's car is never moved. Runs in the race state only.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class AntiJamSystem : SystemBase
{
    /// <summary>The shortest measuring interval.</summary>
    public static readonly TimeSpan IntervalTime = Durations.FromSeconds(1);

    /// <summary>m/s of progress at and above which a bot counts as moving.</summary>
    public const double ProgressSpeed = 1.0;

    private const float PlaceSpread = 3f;
    private const float PlaceRayAbove = 2f;
    private const float PlaceRayBelow = 10f;
    private const float OccupiedHalfLength = 3f;
    private const float OccupiedRadius = 1.5f;
    private const float PlaceLift = 0.5f;

    private readonly List<Entity> _occupants = new(16);
    private EntityQuery _bots = null!;
    private ComponentLookup<RoadBoundEcs> _roadBounds;
    private ComponentLookup<PrevPosOnRoadEcs> _progress;
    private BufferLookup<LinkedEntityGroup> _linked;

    protected override void OnCreate()
    {
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<PhysicsWorldSingleton>();
        RequireForUpdate<GameSettingsEcs>();
        RequireForUpdate<RandomEcs>();
        RequireForUpdate<RaceTimeEcs>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        _bots = Query().WithAll<CarBotEcs, AiMoveTargetEcs, RoadBoundEcs>().Build();
        _roadBounds = GetComponentLookup<RoadBoundEcs>();
        _progress = GetComponentLookup<PrevPosOnRoadEcs>();
        _linked = GetBufferLookup<LinkedEntityGroup>();
    }

    protected override void OnUpdate()
    {
        var now = EntityManager.GetSingleton<RaceTimeEcs>().Value;
        var settings = EntityManager.GetSingleton<GameSettingsEcs>();
        var cooldown = Durations.FromSeconds(settings.AntiJamCooldown);
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        ref var random = ref EntityManager.GetSingletonRef<RandomEcs>().Random;
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        using var commands = World.RentCommandBuffer();
        foreach (var bot in _bots)
        {
            var position = _roadBounds.GetRefUnchecked(bot).PosOnRoad;
            if (!_progress.HasComponent(bot))
            {
                commands.AddComponent(bot, new PrevPosOnRoadEcs { LastSplineT = position, StartIntervalTime = now, LeftCountdown = cooldown });
                continue;
            }

            ref var progress = ref _progress.GetRefUnchecked(bot);
            var elapsed = now - progress.StartIntervalTime;
            if (elapsed < IntervalTime)
            {
                continue;
            }

            var gained = RoadBlob.GetSignedDistance(progress.LastSplineT, position);
            progress.StartIntervalTime = now;
            if (progress.LastSplineT < position)
            {
                progress.LastSplineT = position;
            }

            if ((gained > 0 ? gained : 0) / elapsed.TotalSeconds >= ProgressSpeed)
            {
                progress.LeftCountdown = cooldown;
                continue;
            }

            progress.LeftCountdown -= elapsed;
            if (progress.LeftCountdown > TimeSpan.Zero
                || !FindPlaceOnRoadNear(road, ref random, position, settings.ChassisLayerMask, settings.GroundLayerMask, physics, bot, out var point, out var direction, out var place))
            {
                continue;
            }

            progress.LeftCountdown = cooldown;
            progress.LastSplineT = place;
            commands.AddComponent(bot, new TeleportObjectEcs { TargetPosition = new RigidTransform(point, RoadSplineBuilder.LookRotation(direction)) });
        }

        commands.Playback();
    }

    /// <summary>
    /// A free place on the road near <paramref name="lastPosOnSpline"/>: a point drawn up to 3 m off the road's point
    /// there in world x and z (two draws from <paramref name="random"/>, on every call), with ground of
    /// <paramref name="groundMask"/> under it and nothing of <paramref name="conflictMask"/> within 1.5 m of a 6 m line
    /// along the road through it, <paramref name="ignored"/> and the entities linked to it excepted (a stuck bot does
    /// not block its own way out). On true, <paramref name="pointOnSpline"/> is that point 0.5 m above the ground,
    /// <paramref name="dir"/> the road direction and <paramref name="posOnSpline"/> the road position asked for.
    /// </summary>
    public bool FindPlaceOnRoadNear(
        RoadBlob road,
        ref XorShiftRandom random,
        PosOnSpline lastPosOnSpline,
        uint conflictMask,
        uint groundMask,
        PhysicsWorld physicsWorld,
        Entity ignored,
        out Vector3 pointOnSpline,
        out Vector3 dir,
        out PosOnSpline posOnSpline)
    {
        var frame = road.EvaluateFrameOnCurve(lastPosOnSpline.Distance);
        var u1 = random.NextFloat();
        var u2 = random.NextFloat();
        var p = new Vector3(frame.Position.X + (2 * PlaceSpread * u1) - PlaceSpread, frame.Position.Y, frame.Position.Z + (2 * PlaceSpread * u2) - PlaceSpread);
        posOnSpline = lastPosOnSpline;
        pointOnSpline = default;
        dir = Vector3.Zero;
        var ray = new RaycastInput(p + new Vector3(0, PlaceRayAbove, 0), p - new Vector3(0, PlaceRayBelow, 0), new CollisionFilter(uint.MaxValue, groundMask));
        if (!physicsWorld.CastRay(ray, out var ground))
        {
            return false;
        }

        dir = frame.Dir;
        _occupants.Clear();
        physicsWorld.OverlapCapsule(p - (dir * OccupiedHalfLength), p + (dir * OccupiedHalfLength), OccupiedRadius, new CollisionFilter(uint.MaxValue, conflictMask), _occupants);
        foreach (var occupant in _occupants)
        {
            if (!IsPartOf(occupant, ignored))
            {
                return false;
            }
        }

        pointOnSpline = p with { Y = ground.Position.Y + PlaceLift };
        return true;
    }

    private bool IsPartOf(Entity entity, Entity owner)
    {
        if (entity == owner)
        {
            return true;
        }

        if (_linked.HasBuffer(owner))
        {
            foreach (ref readonly var linked in _linked[owner].AsSpan())
            {
                if (linked.Value == entity)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>A bot's progress record, kept by this system alone.</summary>
    public struct PrevPosOnRoadEcs : IComponentData
    {
        /// <summary>The furthest road position reached, from which the next interval's progress counts.</summary>
        public PosOnSpline LastSplineT;

        /// <summary>Start of the current measuring interval.</summary>
        public RaceTime StartIntervalTime;

        /// <summary>Slow time the bot may still spend before it is moved; counts down in slow intervals only.</summary>
        public TimeSpan LeftCountdown;
    }
}
