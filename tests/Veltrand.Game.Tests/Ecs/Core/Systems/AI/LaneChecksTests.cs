/*
 * Checks how a bot judges the cars around it, using plain arrays of road-bound cars and no entity
 * world. The arrays must be sorted by distance along the road, because the functions take the
 * bot's index and treat higher indices as cars ahead and lower ones as cars behind.
 * IsLineOccupiedAhead probes one lane, CanSwitchToLine weighs the path to a new shift, and
 * FindFreeShift looks for a nearby shift that is not blocked. Negative shifts lie to the left.
 */
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using static Veltrand.Ecs.Core.Systems.AI.AiCarBotMoveToTargetSystem;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.AI;

/// <summary>How the traffic in road order bears on a bot: a blocked lane ahead, a lane change allowed, the nearest free shift.</summary>
public sealed class LaneChecksTests
{
    /// <summary>
    /// The expected results take 10 m off the distance between two positions before judging the
    /// gap. At 130 m that leaves 20 m, closed at 5 m/s in 4 s, so the lane is blocked; at 111 m the
    /// remaining 1 m at 0.05 m/s would take 20 s, so it is free.
    /// </summary>
    public static TheoryData<string, RoadBoundEcs[], int, float, bool> Occupied() => new()
    {
        // Cars in road order, the bot's index, the lane probed: blocked?
        { "the foremost car's lane is never occupied", [Car(100), Car(104)], 1, 0f, false },
        { "8 m ahead in the lane at the same speed: touching", [Car(100), Car(108)], 0, 0f, true },
        { "11 m ahead at the same speed: 1 m to go, never reached", [Car(100), Car(111)], 0, 0f, false },
        { "11 m ahead, 0.05 m/s slower: 1 m is more than 5 s of closing", [Car(100), Car(111, laneSpeed: 19.95f)], 0, 0f, false },
        { "30 m ahead, 5 m/s slower: 20 m within 5 s", [Car(100), Car(130, laneSpeed: 15f)], 0, 0f, true },
        { "touching but pulling away faster than 0.1 m/s", [Car(100), Car(105, laneSpeed: 20.2f)], 0, 0f, false },
        { "touching, 3.5 m to the side: still the lane", [Car(100), Car(105, shift: 3.5f)], 0, 0f, true },
        { "touching, 3.6 m to the side: another lane", [Car(100), Car(105, shift: 3.6f)], 0, 0f, false },
        { "a probed lane beside the car ahead", [Car(100), Car(105)], 0, -4f, false },
    };

    [Theory]
    [MemberData(nameof(Occupied))]
    public void A_car_ahead_blocks_a_lane_it_shares_when_the_bot_would_reach_it_within_5_s(string because, RoadBoundEcs[] cars, int index, float lane, bool blocked)
    {
        Assert.True(blocked == IsLineOccupiedAhead(lane, index, cars, out var conflict), because);
        // In the blocked rows the conflict is the next car in the array; -1 means that none was
        // found.
        Assert.Equal(blocked ? index + 1 : -1, conflict);
    }

    [Fact]
    public void The_first_blocking_car_in_road_order_is_the_conflict()
    {
        // The car at 106 m comes first but is 8 m to the side, so it is skipped. Those at 107 m
        // and 108 m both block, and the nearer one, index 2, must be reported.
        RoadBoundEcs[] cars = [Car(100), Car(106, shift: 8f), Car(107), Car(108)];

        Assert.True(IsLineOccupiedAhead(0f, 0, cars, out var conflict));
        Assert.Equal(2, conflict);
    }

    /// <summary>
    /// The path runs from the bot's shift to the target and 3.5 m beyond it: for a target of 3 m, a
    /// car at 6 m is on it and one at 7 m is not. The car 500 m behind is refused for its closing
    /// speed, since 12 m/s covers just 24 m in the 2 s window. A target of 0 has no side to narrow
    /// the check, so even a car 9 m away refuses it.
    /// </summary>
    public static TheoryData<string, RoadBoundEcs[], int, float, float, bool> Switches() => new()
    {
        // Cars in road order, the bot's index, the target shift, the time window: allowed?
        { "an empty road", [Car(100)], 0, 3f, 2f, true },
        { "a car 20 m ahead in the target lane at the same speed", [Car(100), Car(120, shift: 3f)], 0, 3f, 2f, true },
        { "a car ahead in the target lane, 5.4 m past the car length", [Car(100), Car(105.4f, shift: 3f)], 0, 3f, 2f, false },
        { "a car ahead in the target lane the bot closes on within the window", [Car(100), Car(115, shift: 3f, laneSpeed: 15f)], 0, 3f, 2f, false },
        { "a car behind closing at 12 m/s in the target lane, however far", [Car(-400, shift: 3f, laneSpeed: 32f), Car(100)], 1, 3f, 2f, false },
        { "a car behind closing at 2 m/s in the target lane, far enough", [Car(60, shift: 3f, laneSpeed: 22f), Car(100)], 1, 3f, 2f, true },
        { "a car ahead on the other side of the bot is off the path", [Car(100), Car(104, shift: -3f)], 0, 3f, 2f, true },
        { "a car ahead beyond the target, within 3.5 m of it, is on the path", [Car(100), Car(104, shift: 6f)], 0, 3f, 2f, false },
        { "a car ahead more than 3.5 m beyond the target is off the path", [Car(100), Car(104, shift: 7f)], 0, 3f, 2f, true },
        { "staying on the shift looks at every car on the side", [Car(100), Car(104, shift: 9f)], 0, 0f, 2f, false },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void A_lane_change_keeps_its_gaps_to_the_cars_on_its_path_ahead_and_behind(string because, RoadBoundEcs[] cars, int index, float shift, float window, bool allowed)
    {
        Assert.True(allowed == CanSwitchToLine(shift, window, index, cars), because);
    }

    [Fact]
    public void The_side_behind_is_only_asked_when_the_side_ahead_allows()
    {
        RoadBoundEcs[] cars = [Car(-400, shift: 3f, laneSpeed: 32f), Car(100), Car(102, shift: 3f)];

        // The fourth argument picks the direction: 1 looks ahead, -1 behind. The last call removes
        // the car ahead but keeps the fast one behind, and passes because the look ahead does not
        // consider it.
        Assert.False(CanSwitchToLineSegment(3f, 2f, 1, 1, cars));
        Assert.False(CanSwitchToLineSegment(3f, 2f, 1, -1, cars));
        Assert.True(CanSwitchToLineSegment(3f, 2f, 1, 1, [Car(-400, shift: 3f, laneSpeed: 32f), Car(100)]));
    }

    /// <summary>
    /// Candidates are multiples of 0.4 m, left before right at equal distance. With a car at -3 m,
    /// the shifts -0.4, 0.4 and -0.8 are 2.6, 3.4 and 2.2 m from it and blocked, while 0.8 is 3.8 m
    /// away and free. An extent of 1.2 m holds three steps but the third is not tried; 1.6 m holds
    /// four, which admits -1.2.
    /// </summary>
    public static TheoryData<string, RoadBoundEcs[], float?> FreeShifts() => new()
    {
        // Cars in road order (the bot first), the shift found.
        { "nothing around: the nearest, left first", [Car(100)], -0.4f },
        { "a car ahead 3 m left blocks both nearest steps and the next left", [Car(100), Car(108, shift: -3f)], 0.8f },
        { "both extents under 0.8 m: no candidate", [Car(100, left: 0.7f, right: 0.79f)], null },
        { "the largest step count is never tried", [Car(100, left: 1.2f, right: 0.4f), Car(108, shift: 2.6f)], null },
        { "one more step of road and it is", [Car(100, left: 1.6f, right: 0.4f), Car(108, shift: 2.6f)], -1.2f },
        { "an undefined extent gives no steps on its side", [Car(100, left: float.NaN, right: 1.2f)], 0.4f },
    };

    [Theory]
    [MemberData(nameof(FreeShifts))]
    public void The_free_shift_search_tries_the_nearest_steps_first_within_the_road_at_the_bot(string because, RoadBoundEcs[] cars, float? expected)
    {
        var found = FindFreeShift(cars[0], 0, cars);

        // Both must agree on whether a shift exists before the values are compared; a null
        // expectation ends the check here.
        Assert.True(expected.HasValue == found.HasValue, because);
        if (expected is { } shift)
        {
            Assert.Equal(shift, found!.Value, 4);
        }
    }

    /// <summary>
    /// Defaults describe a car on the centre line at 20 m/s with 14 m of road on both sides, so a
    /// row states just what differs. Speed is the magnitude of the signed lane speed.
    /// </summary>
    private static RoadBoundEcs Car(float position, float shift = 0f, float laneSpeed = 20f, float left = 14f, float right = 14f) => new()
    {
        IsCar = true,
        PosOnRoad = new PosOnSpline(position),
        LaneShift = shift,
        LaneSpeed = laneSpeed,
        Speed = MathF.Abs(laneSpeed),
        LeftExtent = left,
        RightExtent = right,
    };
}
