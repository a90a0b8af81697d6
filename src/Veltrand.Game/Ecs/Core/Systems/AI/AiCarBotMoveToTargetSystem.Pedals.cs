using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>The last stage of a bot's step: the speed its next corner and its steering allow, the brake demand, the pedals.</summary>
public sealed partial class AiCarBotMoveToTargetSystem
{
    /// <summary>Metres ahead within which a corner's entry must lie to count.</summary>
    public const float CornerLookAhead = 1000f;

    /// <summary>The speed no bot goes beyond, m/s.</summary>
    public const float SpeedCeiling = 100f;

    private const float DefaultTimeFactor = 2f;
    private const float ShortestTimeFactor = 0.1f;
    private const float LeastCurvature = 0.0001f;

    /// <summary>
    /// The speed limit of a bot at <paramref name="bound"/> with its learned full-brake deceleration
    /// <paramref name="averageDeceleration"/>: the next corner of <paramref name="corners"/> (curvature at least the
    /// settings' least, exit ahead, entry within 1000 m) counts when the bot could not shed the excess over the
    /// corner's speed before its entry; the steering held (<paramref name="steering"/> of <paramref name="available"/>
    /// radians of lock) counts as the curvature a 45° angle gives at the settings' radius.
    /// </summary>
    public static BotSpeedLimit LimitSpeed(RoadBlob road, ReadOnlySpan<RaceCorner> corners, in RoadBoundEcs bound, float averageDeceleration, float steering, float available, in BotSettingsEcs settings, float maxCorneringAccel)
    {
        var v = bound.LaneSpeed;
        var time = DefaultTimeFactor;
        var cornerCurvature = 0f;
        var next = road.FindNearestAheadTurnPoint(corners, bound.PosOnRoad, CornerLookAhead, settings.MinRoadCurvatureToProcess);
        if (next >= 0)
        {
            ref readonly var corner = ref corners[next];
            var cornerSpeed = MathF.Sqrt(maxCorneringAccel / corner.Curvature);
            if (v > cornerSpeed)
            {
                var t = (v - cornerSpeed) / averageDeceleration;
                var braking = (v * t) - (averageDeceleration * t * t / 2f);
                var entry = corner.EnterPos.Distance - bound.PosOnRoad.Distance;
                if (braking > entry)
                {
                    time = Math.Clamp(entry / v, ShortestTimeFactor, DefaultTimeFactor);
                    cornerCurvature = MathF.Max(corner.Curvature, 0f);
                }
            }
        }

        var steered = MathF.Abs(available * steering) / (settings.Steer45Radius * (MathF.PI / 4f));
        var curvature = steered > cornerCurvature ? steered : cornerCurvature;
        var maxSpeed = curvature > LeastCurvature ? MathF.Min(MathF.Sqrt(maxCorneringAccel / curvature), SpeedCeiling) : SpeedCeiling;
        return new BotSpeedLimit(time, cornerCurvature, maxSpeed);
    }

    /// <summary>
    /// The brake a bot asks for: the wanted deceleration (the excess over the limit over its time factor) beyond
    /// what it already sheds, times the brake power, never below the traffic brake; the least brake when it already
    /// slows fast enough; the traffic brake alone below the limit.
    /// </summary>
    public static float BrakeDemand(in BotSpeedLimit limit, float laneSpeed, float laneAcceleration, float trafficBrake, float brakePower)
    {
        var excess = laneSpeed - limit.MaxSpeed;
        var demand = (excess > 0f ? excess : 0f) / limit.TimeFactor;
        if (!(demand > 0f))
        {
            return trafficBrake;
        }

        var unmet = demand + laneAcceleration;
        if (unmet > 0f)
        {
            return MathF.Max(trafficBrake, Math.Clamp(unmet * brakePower, 0f, 1f));
        }

        return trafficBrake > MinDeccelerationBrake ? trafficBrake : MinDeccelerationBrake;
    }

    /// <summary>
    /// Moves the pedals one step at the bot's press rate: with a brake demand the accelerator comes up first and
    /// then the brake goes to the demand (down at once, up by the rate); without one the brake comes up first and
    /// then the accelerator goes down, up to <paramref name="maxAccel"/>. The rate is drawn anew (from
    /// <paramref name="pressSpeed"/> per second) in the step the released pedal reaches 0; that step's press still
    /// moves by the old rate.
    /// </summary>
    public static void MovePedals(ref CarPedalsEcs pedals, ref CarAiStateEcs state, ref XorShiftRandom random, float demand, float maxAccel, FloatMinMax pressSpeed, float dt)
    {
        var p = state.PedalsPressPerFrame;
        bool switched;
        if (demand != 0f)
        {
            var accel = pedals.AccelPedal;
            pedals.AccelPedal = Math.Clamp(accel - p, 0f, maxAccel);
            if (pedals.AccelPedal != 0f)
            {
                return;
            }

            pedals.BrakePedal = MathF.Max(MathF.Min(pedals.BrakePedal + p, demand), 0f);
            switched = accel > 0f;
        }
        else
        {
            var brake = pedals.BrakePedal;
            pedals.BrakePedal = MathF.Max(brake - p, 0f);
            if (pedals.BrakePedal != 0f)
            {
                return;
            }

            pedals.AccelPedal = MathF.Min(pedals.AccelPedal + p, maxAccel);
            switched = brake > 0f;
        }

        if (switched)
        {
            state.PedalsPressPerFrame = dt * pressSpeed.NextRandom(ref random);
        }
    }
}
