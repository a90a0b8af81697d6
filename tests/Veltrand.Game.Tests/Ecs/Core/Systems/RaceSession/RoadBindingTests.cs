/*
 * Checks how cars and track objects get their position on a straight road that runs along +z from
 * the origin, so that road distance equals z and lane shift equals x. Tests place entities by
 * hand, run a step and compare the binding component with numbers worked out from the pose and
 * velocity. The ordering test also switches game-state tags, because the sorted list is refreshed
 * only in some states and otherwise keeps what it held.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>Every car is bound to the road at its front-axle probe each step, and all are ordered by road position.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RoadBindingTests
{
    /// <summary>
    /// Lane speed is signed while speed is a magnitude, hence -10 and 10 when reversing; sliding at
    /// (3, 0, 4) gives 5. In the spinning row the car's centre is at rest, but a turn of 1 rad/s
    /// about up moves a probe 2 m ahead at 1 × 2 = 2 m/s to the right, so the velocity must be
    /// taken at the probe.
    /// </summary>
    public static TheoryData<string, float, float, Vector3, Vector3, float, float, float, float> Bindings() => new()
    {
        // x, front axle offset, linear velocity, angular velocity (mass frame): lane shift, lane speed, side speed, speed.
        { "on the centre line at 20 m/s along the road", 0f, 0f, new(0, 0, 20), default, 0f, 20f, 0f, 20f },
        { "2 m right of the centre line", 2f, 0f, new(0, 0, 20), default, 2f, 20f, 0f, 20f },
        { "2 m left of the centre line", -2f, 0f, new(0, 0, 20), default, -2f, 20f, 0f, 20f },
        { "reversing along the road", 0f, 0f, new(0, 0, -10), default, 0f, -10f, 0f, 10f },
        { "sliding sideways to the right", 1f, 0f, new(3, 0, 4), default, 1f, 4f, 3f, 5f },
        { "spinning in place: the probe 2 m ahead moves", 0f, 2f, default, new(0, 1, 0), 0f, 0f, 2f, 2f },
    };

    [Theory]
    [MemberData(nameof(Bindings))]
    public void A_car_is_bound_at_its_front_axle_probe_with_its_offset_and_speeds_along_the_road(string because, float x, float offset, Vector3 linear, Vector3 angular, float shift, float laneSpeed, float sideSpeed, float speed)
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        var car = world.Car(new Vector3(x, 0.5f, 100f), velocity: linear, frontAxleOffset: offset);
        world.Manager.SetComponent(car, new PhysicsVelocity { Linear = linear, Angular = angular });

        world.Step();

        var bound = world.Manager.GetComponent<RoadBoundEcs>(car);
        Assert.True(bound.IsCar, because);
        Assert.True(bound.IsPlayer);
        Assert.False(bound.IsFinished);
        // The car stands at z = 100, so the spinning row with its 2 m offset expects 102: the
        // distance belongs to the probe, not to the car's centre.
        Assert.Equal(100f + offset, bound.PosOnRoad.Distance, 2);
        Assert.Equal(shift, bound.LaneShift, 2);
        Assert.Equal(laneSpeed, bound.LaneSpeed, 2);
        Assert.Equal(sideSpeed, bound.SideSpeed, 2);
        Assert.Equal(speed, bound.Speed, 2);
        Assert.Equal(Vector3.UnitZ, bound.LaneDir.V, new Roads.Vector3Comparer(1e-4f));
        Assert.Equal(Vector3.UnitX, bound.RightDir.V, new Roads.Vector3Comparer(1e-4f));
        // The 14 m each side that the straight road is built with.
        Assert.Equal(14f, bound.RightExtent, 3);
        Assert.Equal(14f, bound.LeftExtent, 3);
    }

    [Fact]
    public void A_bot_is_bound_as_not_the_player()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        var bot = world.Car(new Vector3(0, 0.5f, 50f), bot: true);

        world.Step();

        Assert.False(world.Manager.GetComponent<RoadBoundEcs>(bot).IsPlayer);
    }

    /// <summary>
    /// The first row puts the probe at 295 + 10 = 305, past the end of the 300 m road, while the
    /// car itself is still on it. The second puts the car 400 m to the side, far outside the 14 m
    /// edge.
    /// </summary>
    [Theory]
    [InlineData(295f, 10f, 0f)]
    [InlineData(100f, 0f, 400f)]
    public void A_car_whose_probe_leaves_the_road_keeps_its_last_binding(float z, float offset, float x)
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        var car = world.Car(new Vector3(0, 0.5f, 80f), frontAxleOffset: offset);
        world.Step();
        // The binding made while the car was on the road at z = 80, which has to outlast the move
        // off it.
        var before = world.Manager.GetComponent<RoadBoundEcs>(car);

        world.Place(car, new Vector3(x, 0.5f, z));
        world.Step();

        Assert.Equal(before.PosOnRoad, world.Manager.GetComponent<RoadBoundEcs>(car).PosOnRoad);
        // A car that has not been on the road has no earlier binding to keep, so it gets no
        // component at all rather than a default one.
        var never = world.Car(new Vector3(x, 0.5f, z), frontAxleOffset: offset);
        world.Step();
        Assert.False(world.Manager.HasComponent<RoadBoundEcs>(never));
    }

    [Theory]
    [InlineData(0f, 120f, 120f)]
    [InlineData(300f, 120f, 0f)]
    public void A_track_object_that_asks_gets_its_road_position_once_and_the_road_start_off_the_road(float x, float z, float expected)
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        var trigger = world.Manager.CreateEntity();
        world.Manager.AddComponent<RequestPositionOnSplineEcs>(trigger);
        world.Manager.AddComponent(trigger, new LocalToWorld(Matrix4x4.CreateTranslation(x, 0, z)));

        world.Step();
        // Moving the object after its request was answered shows that the position is not
        // recomputed: it stays at 120, or at 0 for the object 300 m off the road, instead of
        // becoming 10.
        world.Manager.SetComponent(trigger, new LocalToWorld(Matrix4x4.CreateTranslation(0, 0, 10)));
        world.Step();

        Assert.Equal(expected, world.Manager.GetComponent<PositionOnSplineEcs>(trigger).Position.Distance, 2);
    }

    [Fact]
    public void Cars_are_ordered_rearmost_first_in_the_race_and_finished_states_only()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        // Created out of road order, so the expected order is cars[1], cars[2], cars[0] and cannot
        // arise from creation order.
        var cars = new[] { 50f, 10f, 30f }.Select(z => world.Car(new Vector3(0, 0.5f, z))).ToArray();
        // Fetched once and read after the later steps, so the sorting has to update the lists this
        // value refers to rather than store new ones in the component.
        var sorted = world.Manager.GetSingleton<SortedObjectsOnRoadEcs>();

        world.Tag<CountDownState.CountDownGameStateTagEcs>(true);
        world.Step();
        Assert.Empty(sorted.SortedObjects);
        Assert.Empty(sorted.SortedObjectEntities);

        world.Tag<CountDownState.CountDownGameStateTagEcs>(false);
        world.Tag<RaceState.RaceGameStateTagEcs>(true);
        world.Step();
        Assert.Equal([10f, 30f, 50f], sorted.SortedObjects.Select(b => b.PosOnRoad.Distance).Select(d => MathF.Round(d, 2)));
        Assert.Equal([cars[1], cars[2], cars[0]], sorted.SortedObjectEntities);

        world.Tag<RaceState.RaceGameStateTagEcs>(false);
        world.Tag<RaceFinishedState.RaceFinishedGameStateTagEcs>(true);
        // Moves the rearmost car to 60, ahead of those at 30 and 50, so it must become last in the
        // list.
        world.Place(cars[1], new Vector3(0, 0.5f, 60f));
        world.Step();
        Assert.Equal([cars[2], cars[0], cars[1]], sorted.SortedObjectEntities);

        world.Tag<RaceFinishedState.RaceFinishedGameStateTagEcs>(false);
        // With no state tag on, the car now at 90 would come last if sorting still ran; the
        // unchanged order shows it does not.
        world.Place(cars[2], new Vector3(0, 0.5f, 90f));
        world.Step();
        Assert.Equal([cars[2], cars[0], cars[1]], sorted.SortedObjectEntities);
    }

    [Fact]
    public void Without_a_road_bound_entity_the_order_is_empty()
    {
        using var world = new RaceRulesWorld();
        world.Tag<RaceState.RaceGameStateTagEcs>(true);

        world.Step(2);

        Assert.Empty(world.Manager.GetSingleton<SortedObjectsOnRoadEcs>().SortedObjects);
    }
}
