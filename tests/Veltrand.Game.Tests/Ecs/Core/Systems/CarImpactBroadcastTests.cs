/*
 * Runs the physics and car impact systems in a fixture world and checks which CarImpactGameEvent
 * values reach a listener. Two tests write ImpactInfo entries straight into the list held by the
 * CarImpactSystemEcs singleton, so they control the order of the bodies and the car flags. The
 * other two give cars box colliders and let the physics steps produce the impacts. The listener
 * must be attached before the world advances, since `seen` fills only while frames run.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>Impacts collected after the physics steps of a frame and broadcast once, the car's token first.</summary>
public sealed class CarImpactBroadcastTests
{
    /// <summary>
    /// CarImpactSystem is needed even where impacts are added by hand, because it publishes the
    /// singleton whose list the tests fill.
    /// </summary>
    private static readonly Type[] Systems =
    [
        typeof(BuildPhysicsWorldSystem), typeof(StepPhysicsWorldSystem), typeof(ExportPhysicsWorldSystem),
        typeof(CarImpactSystem), typeof(CarImpactBroadcastSystem), typeof(CarImpactClearSystem),
    ];

    /// <summary>
    /// The tokens are typed as object so that Assert.Same can compare them by reference with the
    /// EntityToken component of a body.
    /// </summary>
    private sealed record Seen(object? A, object? B, float Impulse);

    /// <summary>
    /// Each name is a key of the `bodies` dictionary in the test. Where both bodies have a token
    /// their order is kept, so "other car", "car" stays as it is; where only one has, it moves to
    /// the front, so "wall", "car" gives "car", null.
    /// </summary>
    public static TheoryData<string, string, string, string?> Pairs() => new()
    {
        // first body, second body: the event's two tokens
        { "car", "wall", "car", null },
        { "wall", "car", "car", null },
        { "car", "other car", "car", "other car" },
        { "other car", "car", "other car", "car" },
        { "car", "tokenless car", "car", null },
        { "tokenless car", "car", "car", null },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void The_cars_token_comes_first_whichever_body_the_engine_names_first(string first, string second, string tokenA, string? tokenB)
    {
        using var world = new PresentationFixture(Systems);
        var seen = world.Listen<CarImpactGameEvent, Seen>(e => new Seen(e.CarTokenA, e.CarTokenB, e.EstimatedImpulse));
        var bodies = new Dictionary<string, Entity>
        {
            ["car"] = world.Car(Vector3.Zero),
            ["other car"] = world.Car(new Vector3(3, 0, 0)),
            ["tokenless car"] = world.Car(new Vector3(6, 0, 0), token: false),
            ["wall"] = world.Manager.CreateEntity(),
        };
        var impacts = world.Manager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;
        var a = bodies[first];
        var b = bodies[second];
        // Both flags are true for the tokenless car as well, so its missing place in the event
        // comes from the absent token and not from the car flag.
        impacts.Add(new CarImpactSystem.ImpactInfo(new CollisionEvent(a, b, Vector3.One, Vector3.UnitZ, 40), first != "wall", second != "wall"));

        world.Frames();

        // Exactly one event also means that the frames added no impact of their own to the one put
        // in by hand.
        var impact = Assert.Single(seen);
        Assert.Same(world.Manager.GetComponent<EntityToken>(bodies[tokenA]), impact.A);
        Assert.Same(tokenB is null ? null : world.Manager.GetComponent<EntityToken>(bodies[tokenB]), impact.B);
        Assert.Equal(40, impact.Impulse);
        Assert.Empty(impacts);
    }

    [Fact]
    public void Impacts_without_a_car_token_are_dropped()
    {
        using var world = new PresentationFixture(Systems);
        var seen = world.Listen<CarImpactGameEvent, object?>(e => e.CarTokenA);
        var tokenless = world.Car(Vector3.Zero, token: false);
        var impacts = world.Manager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts;
        // The two entries reach the drop by different ways: a car that has no token against no
        // entity at all, then two bare entities of which neither is flagged as a car.
        impacts.Add(new CarImpactSystem.ImpactInfo(tokenless, Entity.Null, otherIsCar: false, Vector3.Zero, Vector3.UnitY, 5));
        impacts.Add(new CarImpactSystem.ImpactInfo(new CollisionEvent(world.Manager.CreateEntity(), world.Manager.CreateEntity(), Vector3.Zero, Vector3.UnitY, 5), false, false));

        world.Frames();

        Assert.Empty(seen);
        Assert.Empty(impacts);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_car_pressed_on_a_wall_gives_one_impact_per_physics_step_of_the_frame(int steps)
    {
        using var world = new PresentationFixture(Systems);
        var seen = world.Listen<CarImpactGameEvent, Seen>(e => new Seen(e.CarTokenA, e.CarTokenB, e.EstimatedImpulse));
        var car = PhysicalCar(world, Vector3.Zero, new Vector3(0, 0, 4));
        var wall = world.Manager.CreateEntity();
        world.Manager.AddComponent(wall, new PhysicsCollider(Collider.Box(new Vector3(10, 2, 1))));
        world.Manager.AddComponent(wall, LocalTransform.FromPosition(new Vector3(0, 0, 2.5f)));

        // Into the wall first; then frames of a known number of steps while it stays pressed against it.
        world.Frames(30);
        // Forgets the events of the approach, whose number is not fixed, so the count below covers
        // the next update only.
        seen.Clear();
        // A single update spans all the steps. With 3 it must give three events, which shows that
        // impacts of the same pair within one frame are not merged.
        world.World.Update(steps * PresentationFixture.FrameSeconds);

        Assert.Equal(steps, seen.Count);
        Assert.All(seen, s => Assert.Same(world.Manager.GetComponent<EntityToken>(car), s.A));
        Assert.All(seen, s => Assert.Null(s.B));
        Assert.Empty(world.Manager.GetSingleton<CarImpactSystem.CarImpactSystemEcs>().Impacts);
    }

    [Fact]
    public void Two_cars_colliding_give_one_event_per_step_with_both_tokens()
    {
        using var world = new PresentationFixture(Systems);
        var seen = world.Listen<CarImpactGameEvent, Seen>(e => new Seen(e.CarTokenA, e.CarTokenB, e.EstimatedImpulse));
        var a = PhysicalCar(world, Vector3.Zero, new Vector3(0, 0, 5));
        var b = PhysicalCar(world, new Vector3(0, 0, 4), new Vector3(0, 0, -5));

        world.Frames(30);

        Assert.NotEmpty(seen);
        var tokens = new[] { world.Manager.GetComponent<EntityToken>(a), world.Manager.GetComponent<EntityToken>(b) };
        // Either car may be named first, so each pair is sorted by entity before it is compared
        // with a, b. This relies on a sorting before b, and a null token would throw in the sort
        // key instead of passing.
        Assert.All(seen, s => Assert.Equal(tokens, new[] { s.A, s.B }.OrderBy(t => ((EntityToken)t!).Entity)));
        // Only one event needs a positive impulse; a step of lasting contact may report none.
        Assert.Contains(seen, s => s.Impulse > 0);
    }

    /// <summary>
    /// Builds a 1000 kg box without wheels. Gravity is switched off because there is no ground
    /// here, so the car keeps to the line given by its velocity until it hits something.
    /// </summary>
    private static Entity PhysicalCar(PresentationFixture world, Vector3 position, Vector3 velocity)
    {
        var car = world.Car(position, wheels: 0);
        var collider = Collider.Box(new Vector3(1.8f, 1, 2));
        world.Manager.AddComponent(car, new PhysicsCollider(collider));
        world.Manager.SetComponent(car, PhysicsMass.CreateDynamic(collider, 1000));
        world.Manager.SetComponent(car, new PhysicsVelocity { Linear = velocity });
        world.Manager.AddComponent(car, new PhysicsGravityFactor { Value = 0 });
        return car;
    }
}
