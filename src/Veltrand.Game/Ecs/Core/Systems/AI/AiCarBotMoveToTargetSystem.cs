using System.Numerics;
using System.Runtime.InteropServices;
using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay.States;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// Drives every bot in the race and race-finished states. New bots get their driver state (the lane-change
/// cool-down drawn first, then the press rate). Then, walking the road order from the rearmost car (the player's
/// car is traffic only): the state's upkeep; a bot without a move target stands on its road-end brake; the others
/// pick the lane shift they aim for (out from behind a slower car, else towards the racing line when the
/// cool-down lets them and the lane is clear, else braking behind it), steer towards that point of the target at
/// the wheel's turning rate (at full lock the other way when pointing back near the road edge) and end with the
/// corner speed and the pedals. All random draws come from <see cref="RandomEcs"/>, in that order.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed partial class AiCarBotMoveToTargetSystem : SystemBase
{
    /// <summary>Near following distance per m/s of lane speed, s.</summary>
    public const float MinDistanceK = 1f;

    /// <summary>Far following distance per m/s of lane speed, s.</summary>
    public const float MaxDistanceK = 5f;

    /// <summary>Metres taken off road distances between cars.</summary>
    public const float CarLength = 5f;

    /// <summary>Floor of the speed in lane-change time windows, m/s.</summary>
    public const float MinSpeed = 1f;

    /// <summary>Step of the free-lane search, m.</summary>
    public const float ShiftStep = 0.4f;

    /// <summary>Lateral distance within which two cars share a lane, m.</summary>
    public const float ConflictLaneShift = 3.5f;

    /// <summary>How far the lane shift must differ from the racing line before the bot moves, m.</summary>
    public const float OptimalLaneThreshold = 0f;

    /// <summary>Time window of a move to the racing line, s.</summary>
    public const float MaxShiftTime = 2f;

    /// <summary>Fastest change of the aimed lane shift, m/s.</summary>
    public const float LaneShiftSpeed = 50f;

    /// <summary>Deceleration assumed for a car closing from behind, m/s².</summary>
    public const float BrakeDeceleration = 5f;

    /// <summary>Least brake demand while above the corner speed.</summary>
    public const float MinDeccelerationBrake = 0.01f;

    /// <summary>Braking samples after which the learned deceleration replaces the base value.</summary>
    public const int DeccelPerBrakeCount = 30;

    private const float MaxSteps = 10000f;
    private const float LaneAccelerationSmoothing = 0.2f;
    private const float SampleBrake = 0.5f;
    private const float SampleDeceleration = -1f;

    private EntityQuery _newBots = null!;
    private ComponentLookup<CarBotEcs> _profiles;
    private ComponentLookup<CarAiStateEcs> _states;
    private ComponentLookup<AiMoveTargetEcs> _targets;
    private ComponentLookup<OptimalLaneShiftEcs> _optimal;
    private ComponentLookup<CarEcs> _cars;
    private ComponentLookup<MaxSteeringAngleEcs> _maxAngles;
    private ComponentLookup<MaxSteeringFactorEcs> _factors;
    private ComponentLookup<LocalToWorld> _poses;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<CarPedalsEcs> _pedals;

    protected override void OnCreate()
    {
        _newBots = Query().WithAll<CarEcs, CarBotEcs>().WithAbsent<CarAiStateEcs>().Build();
        _profiles = GetComponentLookup<CarBotEcs>();
        _states = GetComponentLookup<CarAiStateEcs>();
        _targets = GetComponentLookup<AiMoveTargetEcs>();
        _optimal = GetComponentLookup<OptimalLaneShiftEcs>();
        _cars = GetComponentLookup<CarEcs>();
        _maxAngles = GetComponentLookup<MaxSteeringAngleEcs>();
        _factors = GetComponentLookup<MaxSteeringFactorEcs>();
        _poses = GetComponentLookup<LocalToWorld>();
        _steering = GetComponentLookup<SteeringEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        RequireForUpdate(Query().WithAny<RaceState.RaceGameStateTagEcs, RaceFinishedState.RaceFinishedGameStateTagEcs>().Build());
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<RandomEcs>();
        RequireForUpdate<BotSettingsEcs>();
        RequireForUpdate<SortedObjectsOnRoadEcs>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var settings = EntityManager.GetSingleton<BotSettingsEcs>();
        ref var random = ref EntityManager.GetSingletonRef<RandomEcs>().Random;
        AddStates(settings, ref random, dt);

        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        var corners = EntityManager.TryGetSingleton<OptimalRoadEcs>(out var line) ? line.RoadBlob.Value.Corners : road.RaceCorners;
        var sorted = EntityManager.GetSingleton<SortedObjectsOnRoadEcs>();
        var cars = CollectionsMarshal.AsSpan(sorted.SortedObjects);
        var entities = sorted.SortedObjectEntities;
        for (var i = 0; i < cars.Length; i++)
        {
            var bot = entities[i];
            if (cars[i].IsPlayer || !IsDriveable(bot))
            {
                continue;
            }

            var profile = _profiles.GetRefUnchecked(bot).BotData.ResolveBlob();
            if (profile.IsCreated)
            {
                Drive(bot, i, cars, profile.Value, settings, road, corners, ref random, dt);
            }
        }
    }

    /// <summary><paramref name="current"/> moved towards <paramref name="target"/> by at most <paramref name="maxDelta"/> (onto it within reach).</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + (MathF.Sign(target - current) * maxDelta);

    /// <summary>The steering (−1..1, positive right) that turns by <paramref name="angle"/> (positive: the aim lies left) with <paramref name="available"/> radians of lock; 1 when undefined.</summary>
    public static float SteeringTarget(float angle, float available)
    {
        var target = -angle / available;
        return float.IsNaN(target) ? 1f : Math.Clamp(target, -1f, 1f);
    }

    private bool IsDriveable(Entity bot) =>
        _states.HasComponent(bot) && _profiles.HasComponent(bot) && _targets.HasComponent(bot) && _optimal.HasComponent(bot)
        && _cars.HasComponent(bot) && _maxAngles.HasComponent(bot) && _factors.HasComponent(bot) && _poses.HasComponent(bot)
        && _steering.HasComponent(bot) && _pedals.HasComponent(bot);

    private void AddStates(in BotSettingsEcs settings, ref XorShiftRandom random, float dt)
    {
        // A bot whose profile does not resolve gets no state, so it is asked again each step: without a buffer.
        EntityCommandBuffer? buffer = null;
        foreach (var bot in _newBots)
        {
            var profile = _profiles.GetRefUnchecked(bot).BotData.ResolveBlob();
            if (!profile.IsCreated)
            {
                continue;
            }

            var changeLane = settings.StartChangeLaneCD.NextRandom(ref random);
            var press = dt * profile.Value.PedalsPressSpeed.NextRandom(ref random);
            buffer ??= World.RentCommandBuffer();
            buffer.AddComponent(bot, new CarAiStateEcs
            {
                ChangeLaneCD = changeLane,
                PedalsPressPerFrame = press,
                AvarageDecceleration = settings.BaseDeccelPerBrake,
            });
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }
    }

    private void Drive(Entity bot, int index, ReadOnlySpan<RoadBoundEcs> cars, BotProfileBlob profile, in BotSettingsEcs settings, RoadBlob road, ReadOnlySpan<RaceCorner> corners, ref XorShiftRandom random, float dt)
    {
        ref readonly var bound = ref cars[index];
        ref var state = ref _states.GetRefUnchecked(bot);
        ref var pedals = ref _pedals.GetRefUnchecked(bot);
        ref var steering = ref _steering.GetRefUnchecked(bot);
        KeepState(ref state, bound.LaneSpeed, pedals.BrakePedal, dt);

        if (!_targets.IsEnabled(bot))
        {
            steering.Value = 0f;
            pedals.AccelPedal = 0f;
            pedals.BrakePedal = profile.ReachedBrake;
            return;
        }

        ref readonly var target = ref _targets.GetRefUnchecked(bot);
        var shift = ChooseShift(ref state, index, cars, _optimal.GetRefUnchecked(bot).Value, profile, ref random, dt, out var trafficBrake);

        // The aim point on the target's cross-section, within its usable width (an undefined shift goes right, then is clamped).
        var aimShift = shift < target.RightExtent ? shift : target.RightExtent;
        aimShift = aimShift > -target.LeftExtent ? aimShift : -target.LeftExtent;
        var aim = target.PositionOnCurve + (target.RightPlaneDir * aimShift);
        var pose = _poses.GetRefUnchecked(bot);
        var forward = pose.Forward;
        var front = pose.Position + (forward * _cars.GetRefUnchecked(bot).FrontAxleOffset);
        var angle = SignedHorizAngle(aim - front, forward);
        var available = _maxAngles.GetRefUnchecked(bot).Value * _factors.GetRefUnchecked(bot).Value;
        angle = TurnBack(road, settings, bound.LaneDir, forward, front, angle, available);

        steering.Value = MoveTowards(steering.Value, SteeringTarget(angle, available), dt / profile.TurningSteeringWheelTime);

        var limit = LimitSpeed(road, corners, bound, state.AvarageDecceleration, steering.Value, available, settings, profile.MaxCorneringAccel);
        var demand = BrakeDemand(limit, bound.LaneSpeed, state.LaneAcceleration, trafficBrake, profile.DeccelerationBrakePower);
        MovePedals(ref pedals, ref state, ref random, demand, profile.MaxAccel, profile.PedalsPressSpeed, dt);
    }

    /// <summary>The cool-down, the smoothed lane acceleration and, while braking hard, the learned deceleration.</summary>
    private static void KeepState(ref CarAiStateEcs state, float laneSpeed, float brake, float dt)
    {
        state.ChangeLaneCD.Decrement(dt);
        var acceleration = (laneSpeed - state.LastLaneSpeed) / dt;
        state.LaneAcceleration += (acceleration - state.LaneAcceleration) * LaneAccelerationSmoothing;
        state.LastLaneSpeed = laneSpeed;
        if (brake > SampleBrake && state.LaneAcceleration < SampleDeceleration)
        {
            state.DeccelPerBrakeCount++;
            state.DeccelPerBrakeSum += state.LaneAcceleration / brake;
            if (state.DeccelPerBrakeCount > DeccelPerBrakeCount)
            {
                state.AvarageDecceleration = MathF.Abs(state.DeccelPerBrakeSum / state.DeccelPerBrakeCount);
            }
        }
    }

    /// <summary>
    /// The lane shift the bot aims for this step, from its bound shift: out of a blocked lane when there is
    /// room early enough (else braking with the traffic brake, 1 at the near following distance and 0 at the far
    /// one), towards the racing line while the cool-down is hot and the switch is allowed; a spent cool-down is
    /// drawn anew once a switch is both wanted and allowed.
    /// </summary>
    private static float ChooseShift(ref CarAiStateEcs state, int index, ReadOnlySpan<RoadBoundEcs> cars, float optimal, BotProfileBlob profile, ref XorShiftRandom random, float dt, out float trafficBrake)
    {
        ref readonly var bound = ref cars[index];
        var shift = bound.LaneShift;
        trafficBrake = 0f;
        if (IsLineOccupiedAhead(shift, index, cars, out var conflict))
        {
            var gap = MathF.Abs(RoadBlob.GetSignedDistance(bound.PosOnRoad, cars[conflict].PosOnRoad)) - CarLength;
            var near = bound.LaneSpeed * MinDistanceK;
            var far = bound.LaneSpeed * MaxDistanceK;
            if (gap < (0.2f * near) + (0.8f * far) && FindFreeShift(bound, index, cars) is { } free)
            {
                return MoveTowards(shift, free, LaneShiftSpeed * dt);
            }

            trafficBrake = EaseFuncs.InCubic((far - gap) / (far - near));
            return shift;
        }

        if (state.ChangeLaneCD.IsCool || !(MathF.Abs(optimal - shift) > OptimalLaneThreshold) || !CanSwitchToLine(optimal, MaxShiftTime, index, cars))
        {
            return shift;
        }

        if (state.ChangeLaneCD.IsHot)
        {
            return MoveTowards(shift, optimal, LaneShiftSpeed * dt);
        }

        state.ChangeLaneCD = profile.ChangeLaneCD.NextRandom(ref random);
        return shift;
    }

    /// <summary>
    /// <paramref name="angle"/>, or full lock away from the road edge the turn carries the car towards when the
    /// car points more than 90° away from the road and that edge lies nearer than the turn needs.
    /// </summary>
    private static float TurnBack(RoadBlob road, in BotSettingsEcs settings, Vector3 laneDir, Vector3 forward, Vector3 front, float angle, float available)
    {
        var theta = MathF.Abs(SignedHorizAngle(laneDir, forward)) - (MathF.PI / 2f);
        if (!(theta > 0f) || road.GetNearestPoint(front, out _) is not { } nearest)
        {
            return angle;
        }

        var frame = road.EvaluateFrameOnCurve(nearest.Distance);
        var side = angle > 0f ? 1f : angle < 0f ? -1f : 0f;
        var extent = angle < 0f ? frame.LeftExtent : frame.RightExtent;
        var edge = frame.Position + (frame.RightDir * (side * extent));
        var room = Vector3.Distance(front, edge) - settings.OptimalTurnEdgeDistanceDelta;
        return room < settings.OptimalTurnRadius * (1f - MathF.Cos(theta)) ? available * -side : angle;
    }
}
