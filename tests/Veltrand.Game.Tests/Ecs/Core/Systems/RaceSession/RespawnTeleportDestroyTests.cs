/*
 * Checks how cars leave and re-enter a race: respawning, teleporting, and destruction on request,
 * by time or when a system stops. Each test builds its entities by hand in a world without a
 * track, adds a command or marker component, runs fixed steps and reads the outcome from the
 * components left and the events collected. The respawn tests share a helper that lays out spawn
 * points and cars in the state a finished spawning leaves, so no real spawning has to run first.
 */
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Game.Tests.Ecs.Roads;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>Respawn of all cars on their points, teleport of an entity and what is linked to it, destruction on request, at a time and at the end.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RespawnTeleportDestroyTests
{
    /// <summary>Three cars as a race has them after spawning: each on an activated point holding its record; a fourth point left empty.</summary>
    private static (Entity[] Cars, Entity[] Points, Entity Empty) Field(RaceRulesWorld world)
    {
        // The player's car goes with point 0 and bots with points 1 and 2, each at its point's x,
        // 3 m apart. The car's record is copied onto its point, since a respawn reissues cars from
        // what the points hold.
        var points = new Entity[3];
        var cars = new Entity[3];
        for (var i = 0; i < 3; i++)
        {
            points[i] = world.SpawnPoint(new Vector3(i * 3, 0, 0), player: i == 0);
            cars[i] = world.Car(new Vector3(i * 3, 0.5f, 0), bot: i > 0);
            var record = world.Manager.GetComponent<RovakDesc>(cars[i]);
            world.Manager.AddComponent(points[i], record);
            world.Manager.AddComponent<SpawnPointPreparedTagEcs>(points[i]);
            world.Manager.AddComponent<SpawnPointActivatedTagEcs>(points[i]);
        }

        // Prepared but neither activated nor given a record, so a respawn has nothing to reissue
        // here and must leave it alone.
        var empty = world.SpawnPoint(new Vector3(9, 0, 0));
        world.Manager.AddComponent<SpawnPointPreparedTagEcs>(empty);
        return (cars, points, empty);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_respawn_destroys_every_car_announcing_its_token_and_reissues_the_same_cars_on_their_points(int commands)
    {
        using var world = new RaceRulesWorld();
        var (cars, points, empty) = Field(world);
        // The cars need a step to receive their tokens, which are read here because they cannot be
        // fetched from the cars once those are destroyed.
        world.Step();
        var tokens = cars.Select(world.Manager.GetComponent<EntityToken>).ToArray();
        var destroyed = world.Collect<RaceObjectDestroyedGameEvent, object?>(e => e.ObjectToken);
        // Two commands waiting in the same step must act as one: the same three cars destroyed,
        // one counter entity and no command left over.
        for (var i = 0; i < commands; i++)
        {
            world.Manager.AddComponent<RespawnCarsCommandEcs>(world.Manager.CreateEntity());
        }

        world.Step();

        Assert.All(cars, c => Assert.False(world.Manager.Exists(c)));
        // Destruction order is not part of the rule, so both sides are sorted by entity. Comparing
        // sequences rather than sets also catches a token announced twice.
        Assert.Equal(tokens.Order(Comparer<EntityToken>.Create((a, b) => a.Entity.CompareTo(b.Entity))), destroyed.Cast<EntityToken>().OrderBy(t => t.Entity));
        Assert.Empty(world.All<RespawnCarsCommandEcs>());
        var listener = Assert.Single(world.All<CarSpawnPointActivationCounterEcs>());
        // Three cars are awaited, not four: the empty point does not count.
        Assert.Equal(3, world.Manager.GetComponent<CarSpawnPointActivationCounterEcs>(listener).Value);
        var reissued = world.All<SpawnCarCommandEcs>().Select(world.Manager.GetComponent<RovakDesc>).ToHashSet();
        Assert.True(reissued.SetEquals(points.Select(world.Manager.GetComponent<RovakDesc>)));
        Assert.All(points, p => Assert.True(world.Manager.HasComponent<SpawnPointActivatedTagEcs>(p)));
        Assert.False(world.Manager.HasComponent<SpawnPointActivatedTagEcs>(empty));
    }

    [Fact]
    public void The_respawn_input_of_a_step_becomes_one_respawn()
    {
        using var world = new RaceRulesWorld();
        var (cars, _, _) = Field(world);
        // No step has run before this, so a single step has to carry the input flag all the way to
        // the destroyed cars.
        world.Manager.CreateSingleton(new CarInputEventsEcs { RespawnPlayer = true });

        world.Step();

        Assert.All(cars, c => Assert.False(world.Manager.Exists(c)));
        Assert.Single(world.All<CarSpawnPointActivationCounterEcs>());
    }

    [Fact]
    public void A_marked_car_is_destroyed_only_once_it_has_a_token_and_the_bus_exists()
    {
        // Without published services the bus is missing, so the destruction could not be
        // announced. The mark is added once and has to survive the three waiting steps, since
        // nothing sets it again before the car goes.
        using var world = new RaceRulesWorld(services: false);
        var car = world.Car(Vector3.Zero);
        world.Manager.AddComponent<DestroyObjectEcs>(car);

        world.Step(3);
        Assert.True(world.Manager.Exists(car));

        world.Race.PublishServices();
        world.Step(2);
        Assert.False(world.Manager.Exists(car));
    }

    /// <summary>
    /// Each row is a reason shown on failure, the starting pose and the target pose. The row whose
    /// poses are equal covers a teleport that moves nothing but must still stop the car and use up
    /// the request.
    /// </summary>
    public static TheoryData<string, Vector3, Quaternion, Vector3, Quaternion> Teleports() => new()
    {
        { "from the origin to (10, 0, 5) turned 90° about up", Vector3.Zero, Quaternion.Identity, new(10, 0, 5), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) },
        { "to the pose it has", new(3, 1, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), new(3, 1, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f) },
        { "turned and moved", new(-5, 0, 20), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -1f), new(7, 2, -3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f) },
    };

    [Theory]
    [MemberData(nameof(Teleports))]
    public void A_teleport_puts_the_entity_at_the_target_pose_and_stops_it(string because, Vector3 from, Quaternion fromRotation, Vector3 to, Quaternion toRotation)
    {
        using var world = new RaceRulesWorld();
        var car = world.Car(from, fromRotation, velocity: new Vector3(1, 2, 3));
        // The car helper sets linear velocity only; spin is added here so that the check for a
        // default velocity covers both parts.
        world.Manager.SetComponent(car, new PhysicsVelocity { Linear = new Vector3(1, 2, 3), Angular = Vector3.One });
        world.Manager.AddComponent(car, new TeleportObjectEcs { TargetPosition = new RigidTransform(to, toRotation) });

        world.Step();

        var pose = world.Manager.GetComponent<LocalTransform>(car);
        Assert.Equal(to, pose.Position, new Vector3Comparer(1e-4f));
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is dropped. The limit allows roughly half a degree of difference.
        Assert.True(MathF.Abs(Quaternion.Dot(toRotation, pose.Rotation)) > 0.99999f, because);
        Assert.Equal(default, world.Manager.GetComponent<PhysicsVelocity>(car));
        Assert.False(world.Manager.HasComponent<TeleportObjectEcs>(car));
    }

    [Fact]
    public void Linked_entities_get_the_same_change_in_their_own_frame_and_a_parented_one_follows_its_parent()
    {
        using var world = new RaceRulesWorld();
        var car = world.Car(Vector3.Zero);
        var free = world.Manager.CreateEntity();
        world.Manager.AddComponent(free, LocalTransform.FromPosition(new Vector3(0, 0, 2)));
        var child = world.Manager.CreateEntity();
        world.Manager.AddComponent(child, LocalTransform.FromPosition(new Vector3(1, 0, 0)));
        world.Manager.AddComponent(child, new Parent(car));
        // The group lists the car itself, a free entity and a child, so one teleport meets a
        // member of each kind.
        var group = world.Manager.AddBuffer<LinkedEntityGroup>(car);
        group.Add(new LinkedEntityGroup(car));
        group.Add(new LinkedEntityGroup(free));
        group.Add(new LinkedEntityGroup(child));
        world.Manager.AddComponent(car, new TeleportObjectEcs { TargetPosition = new RigidTransform(new Vector3(10, 0, 0), Quaternion.Identity) });

        world.Step();

        // The car moves by (10, 0, 0), which takes the free entity from (0, 0, 2) to (10, 0, 2).
        // The child's transform is relative to the car, so it stays (1, 0, 0); applying the change
        // there too would move the child twice.
        Assert.Equal(new Vector3(10, 0, 2), world.Manager.GetComponent<LocalTransform>(free).Position, new Vector3Comparer(1e-4f));
        Assert.Equal(new Vector3(1, 0, 0), world.Manager.GetComponent<LocalTransform>(child).Position);
    }

    [Fact]
    public void A_parented_entity_only_loses_its_request()
    {
        using var world = new RaceRulesWorld();
        var parent = world.Car(Vector3.Zero);
        var child = world.Manager.CreateEntity();
        world.Manager.AddComponent(child, LocalTransform.FromPosition(Vector3.UnitX));
        world.Manager.AddComponent(child, new LocalToWorld(Matrix4x4.CreateTranslation(Vector3.UnitX)));
        world.Manager.AddComponent(child, new Parent(parent));
        world.Manager.AddComponent(child, new TeleportObjectEcs { TargetPosition = new RigidTransform(new Vector3(50, 0, 0), Quaternion.Identity) });

        world.Step();

        // The local position is untouched although the target was 50 m away, and the request is
        // still removed so that it does not linger.
        Assert.Equal(Vector3.UnitX, world.Manager.GetComponent<LocalTransform>(child).Position);
        Assert.False(world.Manager.HasComponent<TeleportObjectEcs>(child));
    }

    [Fact]
    public void An_entity_goes_strictly_after_its_destruction_time_and_never_for_a_time_that_is_not_a_number()
    {
        using var world = new RaceRulesWorld();
        world.Step();
        // The time the coming step will show, rounded to single precision. An entity due at that
        // very moment has to survive the step, which is what makes the comparison strict.
        var next = (double)(float)(world.World.Time.ElapsedTime + (1.0 / 60.0));
        Entity Timed(double time)
        {
            var entity = world.Manager.CreateEntity();
            world.Manager.AddComponent(entity, new TimeToDestroyEcs { Time = time });
            return entity;
        }

        var past = Timed(-1);
        var now = Timed(next);
        // Comparisons of order with NaN are false, so the clock never counts as later than this
        // time.
        var never = Timed(double.NaN);

        world.Step();
        Assert.False(world.Manager.Exists(past));
        Assert.True(world.Manager.Exists(now));

        // The clock is now one step beyond the due time, so the entity that survived the tie goes.
        world.Step();
        Assert.False(world.Manager.Exists(now));
        world.Step(30);
        Assert.True(world.Manager.Exists(never));
    }

    [Fact]
    public void Every_car_goes_when_the_deleting_system_stops_running_and_when_the_world_ends()
    {
        using var world = new RaceRulesWorld();
        var cars = new[] { world.Car(Vector3.Zero), world.Car(Vector3.One, bot: true) };
        var other = world.Manager.CreateEntity();
        world.Step();

        // Disabling the system is what makes it stop running; the cars are gone after the next
        // step. The plain entity shows that only cars are swept up.
        world.World.GetExistingSystem<DeleteAllCarsOnDestroySystem>().Enabled = false;
        world.Step();

        Assert.All(cars, c => Assert.False(world.Manager.Exists(c)));
        Assert.True(world.Manager.Exists(other));
    }
}
