/*
 * Checks the state events that CarStateBroadcastSystem sends for cars: their content, the
 * conditions that hold them back, and the channel they go out on. Setup opens a world with a road,
 * a running race and a listener; a test then adds a car, changes its components, runs frames and
 * reads what was collected. Handlers copy the values they need while the event is being delivered,
 * so no assertion depends on the event object afterwards. The last theory covers the equality of
 * EntityToken, the key that the per-car channel is subscribed with.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>What each car's state event carries and when it is sent.</summary>
public sealed class CarStateBroadcastTests
{
    /// <summary>
    /// The wheels are kept as an array of their own, filled during delivery.
    /// </summary>
    private sealed record Seen(object? Token, bool IsPlayer, float Distance, RaceCarStateGameEvent.NitroInfo? Nitro, TimeSpan Drift, RaceCarStateGameEvent.WheelState[] Wheels);

    /// <summary>
    /// The caller owns the returned world and must dispose it. The listener is in place before any
    /// car exists, so it sees the first event of each.
    /// </summary>
    private static (PresentationFixture World, List<Seen> Seen) Setup()
    {
        var world = new PresentationFixture(typeof(CarStateBroadcastSystem));
        world.Road();
        world.Race();
        var seen = world.Listen<RaceCarStateGameEvent, Seen>(e => new Seen(e.CarToken, e.IsPlayer, e.Distance, e.Nitro, e.DriftDuration, [.. e.Wheels]));
        return (world, seen);
    }

    [Fact]
    public void Every_field_comes_from_the_car_and_its_wheels_in_buffer_order()
    {
        var (world, _) = Setup();
        // A deconstruction cannot declare a using variable, so this extra local disposes the world
        // when the test ends.
        using var _ = world;
        var car = world.Car(new Vector3(2, 0.5f, 3));
        RaceCarStateGameEvent? copy = null;
        var wheels = new List<RaceCarStateGameEvent.WheelState>();
        world.Broker.Subscribe<RaceCarStateGameEvent>(e =>
        {
            copy = new RaceCarStateGameEvent
            {
                CarToken = e.CarToken, Car = e.Car, Transform = e.Transform, GroundPoint = e.GroundPoint, RoadDir = e.RoadDir,
                AccelerationPedal = e.AccelerationPedal, BrakePedal = e.BrakePedal, Velocity = e.Velocity, Gear = e.Gear,
                GearFactor = e.GearFactor, EngineRpm = e.EngineRpm,
            };
            // Appending means a second event would double the list and fail the sequence checks
            // below, so this also holds the single frame to one event.
            wheels.AddRange(e.Wheels);
        });

        world.Frames();

        Assert.NotNull(copy);
        // Tokens with the same index are equal, so only a reference check shows that the event
        // carries the car's own token instance.
        Assert.Same(world.Manager.GetComponent<EntityToken>(car), copy.CarToken);
        Assert.Same(world.Manager.GetComponent<Veltrand.GamePlay.RovakDesc>(car), copy.Car);
        Assert.Equal(new Vector3(2, 0.5f, 3), copy.Transform.Position);
        Assert.Equal((0.5f, 0.25f, 2, 0.4f, 3000f), (copy.AccelerationPedal, copy.BrakePedal, copy.Gear, copy.GearFactor, copy.EngineRpm));
        Assert.Equal(new Vector3(0, 0, 10), copy.Velocity);
        Assert.Equal(Vector3.UnitZ, (Vector3)copy.RoadDir);
        var units = world.Manager.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray();
        Assert.Equal(units.Select(u => world.Manager.GetComponent<Veltrand.Engine.Entities.Transforms.LocalTransform>(u.Wheel).Position), wheels.Select(w => w.AttachPosition));
        // Four different values in rising order, so two swapped wheels would be noticed.
        Assert.Equal([0f, 0.5f, 1f, 1.5f], wheels.Select(w => w.ForwardSlipSpeed));
        Assert.All(wheels, w => Assert.Equal(Vector3.UnitZ, w.WorldForward));
    }

    /// <summary>
    /// The names select the setup in the switch below. "no nitro" and "no drift" have no branch
    /// there and check the car as the fixture builds it.
    /// </summary>
    public static TheoryData<string> Cases() => ["no nitro", "nitro burning", "no drift", "drift", "bot", "behind the start", "no start point", "not a number", "airborne wheel", "ray-cast contact"];

    [Theory]
    [MemberData(nameof(Cases))]
    public void Optional_parts_and_edge_cases_are_reported_as_the_car_has_them(string name)
    {
        var (world, seen) = Setup();
        using var _ = world;
        var car = world.Car(new Vector3(0, 0.5f, 0));
        var m = world.Manager;
        var wheel = m.GetBuffer<WheelUnitRefItemEcs>(car)[1].Wheel;
        // The linear part has no sideways component, so the side speed checked at the end comes
        // from the yaw rate alone.
        m.SetComponent(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 10), Angular = new Vector3(0, 1, 0) });
        // The car stands at 10 on the road, so a start point at 4 gives a distance of 10 - 4 = 6.
        // Without a start point the road position itself is reported, 10.
        if (name != "no start point")
        {
            m.CreateSingleton(new RaceStartPointEcs { Position = new(4f) });
        }

        switch (name)
        {
            // The event's nitro part draws on all three: the maximum, the remaining time and the
            // tag that marks it as activated.
            case "nitro burning":
                m.AddComponent(car, new NitroEcs { MaxDuration = TimeSpan.FromSeconds(3) });
                m.AddComponent(car, new NitroRemainingDurationEcs { Value = TimeSpan.FromSeconds(1) });
                m.AddComponent<NitroActivatedTagEcs>(car);
                break;
            case "drift":
                m.AddComponent(car, new DriftingDurationEcs { Value = TimeSpan.FromMilliseconds(700) });
                break;
            case "bot":
                m.AddComponent(car, new CarBotEcs());
                break;
            case "behind the start":
                // 1 - 4 is -3, and a car behind the start is expected to report 0 rather than a
                // negative distance.
                m.SetComponent(car, m.GetComponent<RoadBoundEcs>(car) with { PosOnRoad = new(1f) });
                break;
            case "not a number":
                // NaN survives both the subtraction and Math.Max, so a plain lower bound would not
                // produce the expected 0.
                m.SetComponent(car, m.GetComponent<RoadBoundEcs>(car) with { PosOnRoad = new(float.NaN) });
                break;
            case "airborne wheel":
                // Only the tag is switched off. The wheel's contact component keeps its point, so
                // the expected null must come from the tag.
                m.SetComponentEnabled<IsOnGroundTagEcs>(wheel, false);
                break;
            case "ray-cast contact":
                // Its ray found nothing this step, yet a wheel with a ray contact reports that point.
                m.AddComponent(wheel, new RayCastGroundContactEcs { WorldPoint = new Vector3(9, 9, 9) });
                m.SetComponentEnabled<RayCastGroundContactEcs>(wheel, false);
                break;
        }

        world.Frames();

        // One car and one frame must give exactly one event.
        var state = Assert.Single(seen);
        Assert.Equal(name == "nitro burning" ? new RaceCarStateGameEvent.NitroInfo { Activated = true, RemainingDuration = TimeSpan.FromSeconds(1), MaxDuration = TimeSpan.FromSeconds(3) } : null, state.Nitro);
        Assert.Equal(name == "drift" ? TimeSpan.FromMilliseconds(700) : TimeSpan.Zero, state.Drift);
        Assert.Equal(name != "bot", state.IsPlayer);
        Assert.Equal(name switch { "behind the start" or "not a number" => 0f, "no start point" => 10f, _ => 6f }, state.Distance);
        var reported = state.Wheels[1];
        // The 1.3 side speed below is expected in every row, so neither an airborne wheel nor the
        // ray point at (9, 9, 9) may change the lever arm it is computed from.
        var contact = m.GetComponent<GroundContactEcs>(wheel).WorldPoint;
        Assert.Equal(name switch { "airborne wheel" => null, "ray-cast contact" => new Vector3(9, 9, 9), _ => contact }, reported.Contact);

        // The right rear wheel's contact is 0.8 m right and 1.3 m ahead of the body: a yaw rate of 1 rad/s moves it 1.3 m/s to the right.
        Assert.Equal(1.3f, reported.SideSpeed, 4);
    }

    public static TheoryData<string> Gates() => ["paused", "race finished", "no event sender", "no token yet"];

    [Theory]
    [MemberData(nameof(Gates))]
    public void Nothing_is_sent_while_a_gate_is_closed(string gate)
    {
        // Setup starts the race, so the row without a sender takes a bare world and builds its own
        // road and countdown below.
        var world = gate == "no event sender" ? new PresentationFixture(typeof(CarStateBroadcastSystem)) : Setup().World;
        using var _ = world;
        var seen = world.Listen<RaceCarStateGameEvent, object?>(e => e.CarToken);
        // The token is withheld at creation, because adding the car with one would already open
        // that gate.
        world.Car(Vector3.Zero, token: gate != "no token yet");
        switch (gate)
        {
            case "paused":
                // Each gate is closed before the first frame runs; otherwise an event could be
                // sent while it was still open.
                world.Manager.DestroyEntity(world.Manager.GetSingletonEntity<RaceUnpausedTagEcs>());
                break;
            case "race finished":
                // One state tag replaces the other, so the world is never left in the race state
                // when frames run.
                world.Manager.DestroyEntity(world.Manager.GetSingletonEntity<RaceState.RaceGameStateTagEcs>());
                world.Manager.CreateSingleton<RaceFinishedState.RaceFinishedGameStateTagEcs>();
                break;
            case "no event sender":
                // The countdown is on and the road is there, but the locator never gets its sender.
                world.Road();
                world.Manager.CreateSingleton<CountDownState.CountDownGameStateTagEcs>();
                world.Manager.DestroyEntity(world.Manager.GetSingletonEntity<Veltrand.GamePlay.EcsComponents.ServiceLocatorEcs>());
                break;
        }

        // Several frames, so that a send that starts late is caught too.
        world.Frames(3);

        Assert.Empty(seen);
    }

    [Fact]
    public void The_countdown_sends_every_car_every_frame_on_its_own_tokens_channel()
    {
        using var world = new PresentationFixture(typeof(CarStateBroadcastSystem));
        world.Road();
        world.Manager.CreateSingleton<CountDownState.CountDownGameStateTagEcs>();
        var a = world.Car(Vector3.Zero);
        // The bot is there to show that the countdown reports cars other than the player's: 2 cars
        // over 3 frames make the 6 events expected below.
        world.Car(new Vector3(4, 0, 0), bot: true);
        var all = world.Listen<RaceCarStateGameEvent, object?>(e => e.CarToken);
        var tokenA = world.Manager.GetComponent<EntityToken>(a);
        var onA = new List<object?>();
        // Subscribing with a token narrows delivery to that car's channel, 3 of the 6 events,
        // while the listener without one receives them all.
        world.Broker.Subscribe<RaceCarStateGameEvent>(e => onA.Add(e.CarToken), tokenA);

        world.Frames(3);

        Assert.Equal(6, all.Count);
        Assert.Equal(3, onA.Count);
        Assert.All(onA, t => Assert.Same(tokenA, t));
    }

    /// <summary>
    /// The pairs cover equal and different indices, null, a bare integer with the same number, and
    /// two tokens left at their defaults.
    /// </summary>
    public static TheoryData<EntityToken, object?, bool> TokenPairs() => new()
    {
        { new EntityToken { Entity = 5 }, new EntityToken { Entity = 5 }, true },
        { new EntityToken { Entity = 5 }, new EntityToken { Entity = 6 }, false },
        { new EntityToken { Entity = 5 }, null, false },
        { new EntityToken { Entity = 5 }, 5, false },
        { new EntityToken(), new EntityToken(), true },
    };

    [Theory]
    [MemberData(nameof(TokenPairs))]
    public void A_token_equals_a_token_of_the_same_index_and_nothing_else(EntityToken token, object? other, bool equal)
    {
        Assert.Equal(equal, token.Equals(other));
        // The cast selects the object overload, and a token must equal itself in every row.
        Assert.True(token.Equals((object)token));
        if (other is EntityToken otherToken)
        {
            // Equal tokens must share a hash code to work as dictionary keys. For the unequal pair
            // this asks for more than the general contract does, since different objects may
            // collide; it holds for 5 and 6.
            Assert.Equal(equal, token.GetHashCode() == otherToken.GetHashCode());
        }
    }
}
