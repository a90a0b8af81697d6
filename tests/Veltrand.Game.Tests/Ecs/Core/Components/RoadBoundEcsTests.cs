/*
 * Checks that RoadBoundEcs compares by distance along the road alone, so sorting puts the car with
 * the smallest distance first.
 */
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;

namespace Veltrand.Game.Tests.Ecs.Core.Components;

public sealed class RoadBoundEcsTests
{
    [Fact]
    public void Cars_sort_by_road_position_and_equal_positions_compare_equal()
    {
        RoadBoundEcs[] cars = [At(30, lane: 1), At(10), At(30, lane: -1), At(20)];
        var sorted = cars.OrderBy(c => c).Select(c => c.PosOnRoad.Distance);
        Assert.Equal([10f, 20f, 30f, 30f], sorted);
        // The lanes differ, yet the result is 0: lane shift does not break a tie.
        Assert.Equal(0, At(30, lane: 1).CompareTo(At(30, lane: -1)));
    }

    private static RoadBoundEcs At(float distance, float lane = 0) => new() { PosOnRoad = new PosOnSpline(distance), LaneShift = lane };
}
