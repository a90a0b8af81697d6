using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// The lane checks: how the traffic in road order (rearmost first, the player's car included) bears on a bot at
/// <c>index</c>. A lane is a lateral shift from the centre line; two cars within <see cref="ConflictLaneShift"/>
/// share one. Road distances are absolute. Pure functions, allocation-free.
/// </summary>
public sealed partial class AiCarBotMoveToTargetSystem
{
    /// <summary>Cars within this road distance count as touching when judging a lane ahead.</summary>
    private const float TouchingDistance = 2f * CarLength;

    /// <summary>Seconds ahead within which a car the bot closes on blocks its lane.</summary>
    private const float BlockingTime = 5f;

    /// <summary>A car pulling away faster than this (m/s) never blocks.</summary>
    private const float PullingAway = -0.1f;

    /// <summary>The least gap (m) kept to a car on the path of a lane change.</summary>
    private const float LeastSwitchGap = 0.5f;

    /// <summary>
    /// True when a car ahead of the bot blocks the lane at <paramref name="lineShift"/>: the first one, in road
    /// order, within <see cref="ConflictLaneShift"/> of it that the bot would reach within 5 s at their present
    /// closing speed (cars within 10 m count as reached). <paramref name="conflictSortedIndex"/> is its index, or −1.
    /// </summary>
    public static bool IsLineOccupiedAhead(float lineShift, int index, ReadOnlySpan<RoadBoundEcs> carsOnRoad, out int conflictSortedIndex)
    {
        conflictSortedIndex = -1;
        if (index >= carsOnRoad.Length - 1)
        {
            return false;
        }

        ref readonly var own = ref carsOnRoad[index];
        for (var i = index + 1; i < carsOnRoad.Length; i++)
        {
            ref readonly var other = ref carsOnRoad[i];
            var closing = own.LaneSpeed - other.LaneSpeed;
            var gap = MathF.Max(Distance(own, other) - TouchingDistance, 0f);
            if (closing < PullingAway || gap > closing * BlockingTime || MathF.Abs(lineShift - other.LaneShift) > ConflictLaneShift)
            {
                continue;
            }

            conflictSortedIndex = i;
            return true;
        }

        return false;
    }

    /// <summary>
    /// True when no car on one side (<paramref name="segmentDir"/> +1: every car ahead; −1: every car behind)
    /// forbids moving to <paramref name="lineShift"/> within <paramref name="timeWindow"/> seconds: a car on the
    /// path of the move must leave a gap of at least the closing speed (0.5 m at least); one in the target lane
    /// must also leave it after the window and be one the bot could brake for.
    /// </summary>
    public static bool CanSwitchToLineSegment(float lineShift, float timeWindow, int index, int segmentDir, ReadOnlySpan<RoadBoundEcs> carsOnRoad)
    {
        ref readonly var own = ref carsOnRoad[index];
        var d = Sign(lineShift - own.LaneShift);
        for (var i = index + segmentDir; i >= 0 && i < carsOnRoad.Length; i += segmentDir)
        {
            ref readonly var other = ref carsOnRoad[i];
            if (!(d * (other.LaneShift - own.LaneShift) >= 0f && d * (other.LaneShift - lineShift) <= ConflictLaneShift))
            {
                continue;
            }

            var rel = (own.LaneSpeed - other.LaneSpeed) * segmentDir;
            var minGap = rel > LeastSwitchGap ? rel : LeastSwitchGap;
            var gap = Distance(own, other) - CarLength;
            if (gap < minGap)
            {
                return false;
            }

            if (MathF.Abs(other.LaneShift - lineShift) < ConflictLaneShift
                && (gap - (rel * timeWindow) < minGap || (rel > 0f && rel * rel / (2f * BrakeDeceleration) > minGap)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary><see cref="CanSwitchToLineSegment"/> ahead and, only if that holds, behind.</summary>
    public static bool CanSwitchToLine(float lineShift, float timeWindow, int index, ReadOnlySpan<RoadBoundEcs> carsOnRoad) =>
        CanSwitchToLineSegment(lineShift, timeWindow, index, 1, carsOnRoad) && CanSwitchToLineSegment(lineShift, timeWindow, index, -1, carsOnRoad);

    /// <summary>
    /// The nearest free shift in steps of <see cref="ShiftStep"/> on either side of the bot's own, the left one
    /// first at equal distance, within the road's widths at the bot; none when there is none. A candidate is free
    /// when the bot may switch to it in the time the step takes at its speed and no car ahead blocks it. The
    /// largest step count is never tried.
    /// </summary>
    public static float? FindFreeShift(in RoadBoundEcs currentCarOnRoadBound, int index, ReadOnlySpan<RoadBoundEcs> carsOnRoad)
    {
        var shift = currentCarOnRoadBound.LaneShift;
        var left = Steps((shift + currentCarOnRoadBound.LeftExtent) / ShiftStep);
        var right = Steps((currentCarOnRoadBound.RightExtent - shift) / ShiftStep);
        var n = Math.Max(left, right);
        var speed = currentCarOnRoadBound.Speed > MinSpeed ? currentCarOnRoadBound.Speed : MinSpeed;
        for (var i = 1; i < n; i++)
        {
            var window = ShiftStep * i / speed;
            if (i <= left && IsFree(shift - (ShiftStep * i), window, index, carsOnRoad))
            {
                return shift - (ShiftStep * i);
            }

            if (i <= right && IsFree(shift + (ShiftStep * i), window, index, carsOnRoad))
            {
                return shift + (ShiftStep * i);
            }
        }

        return null;
    }

    private static bool IsFree(float candidate, float window, int index, ReadOnlySpan<RoadBoundEcs> carsOnRoad) =>
        CanSwitchToLine(candidate, window, index, carsOnRoad) && !IsLineOccupiedAhead(candidate, index, carsOnRoad, out _);

    private static float Distance(in RoadBoundEcs own, in RoadBoundEcs other) =>
        MathF.Abs(RoadBlob.GetSignedDistance(own.PosOnRoad, other.PosOnRoad));

    // Whole steps that fit; an infinite or undefined quotient gives none, a huge one is capped.
    private static int Steps(float quotient) =>
        float.IsFinite(quotient) && quotient > 0f ? (int)MathF.Floor(MathF.Min(quotient, MaxSteps)) : 0;

    private static float Sign(float value) => value > 0f ? 1f : value < 0f ? -1f : 0f;
}
