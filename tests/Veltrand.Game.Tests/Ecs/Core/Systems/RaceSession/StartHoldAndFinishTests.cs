/*
 * Checks how cars are held at the start and what happens to them at the finish. Pedals, tags and
 * road positions are set by hand, the world is stepped, and the components and collected events
 * are read back. Tags on the car carry the state between steps: WasInputTagEcs ends the start hold
 * for good, and CarFinishedTagEcs marks a finish already reported. The later tests cover the
 * finish brake on the player's car and the removal of bots at the road's end.
 */
using System.Numerics;
using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>The start hold keeps cars on the handbrake until their first pedal after the countdown; each finish is detected once.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class StartHoldAndFinishTests
{
    /// <summary>
    /// Outside the countdown a pedal counts as input when it differs from zero, whatever its sign.
    /// That is why -1 releases the car, and NaN as well: NaN compares as unequal to 0, though it is
    /// not greater than 0.
    /// </summary>
    public static TheoryData<string, bool, float, float, bool, bool> Holds() => new()
    {
        // Countdown on, accelerator, brake: held, released for good.
        { "countdown with the accelerator down", true, 1f, 0f, true, false },
        { "countdown with the brake on", true, 0f, 0.5f, true, false },
        { "before the countdown, no pedal", false, 0f, 0f, true, false },
        { "after the countdown, the accelerator", false, 1f, 0f, false, true },
        { "after the countdown, the brake", false, 0f, 0.2f, false, true },
        { "after the countdown, a pedal that is not a number", false, float.NaN, 0f, false, true },
        { "after the countdown, reversing", false, -1f, 0f, false, true },
    };

    [Theory]
    [MemberData(nameof(Holds))]
    public void A_car_is_held_on_its_handbrake_until_its_first_pedal_outside_the_countdown(string because, bool countdown, float accel, float brake, bool held, bool released)
    {
        using var world = new RaceRulesWorld();
        // The flag decides whether the countdown tag exists; no tag covers the time before the
        // countdown as well as after it.
        world.Tag<CountDownState.CountDownGameStateTagEcs>(countdown);
        var car = world.Car(Vector3.Zero, bot: true);
        world.Manager.SetComponent(car, new CarPedalsEcs { AccelPedal = accel, BrakePedal = brake, Dir = 1 });

        world.Step();

        Assert.Equal(held, world.Manager.GetComponent<CarPedalsEcs>(car).IsHandBrake);
        Assert.Equal(released, world.Manager.HasComponent<StopCarsOnStartSystem.WasInputTagEcs>(car));
        Assert.True(world.Manager.Exists(car), because);
    }

    [Fact]
    public void A_released_car_is_never_held_again()
    {
        using var world = new RaceRulesWorld();
        var car = world.Car(Vector3.Zero, bot: true);
        world.Manager.SetComponent(car, new CarPedalsEcs { AccelPedal = 1f, Dir = 1 });
        // No countdown tag exists yet, so this step takes the accelerator as the first input and
        // releases the car.
        world.Step();

        // Pedals up and countdown on would hold a car that had not been released. The new value
        // also starts with the handbrake off, so a set handbrake at the end could only come from
        // the hold.
        world.Manager.SetComponent(car, new CarPedalsEcs { Dir = 1 });
        world.Tag<CountDownState.CountDownGameStateTagEcs>(true);
        world.Step(3);

        Assert.False(world.Manager.GetComponent<CarPedalsEcs>(car).IsHandBrake);
    }

    /// <summary>
    /// Adds the road binding up front with z as the distance, so a car starts out already at its
    /// place along the straight road.
    /// </summary>
    private static Entity Racer(RaceRulesWorld world, float z, bool bot)
    {
        var car = world.Car(new Vector3(0, 0.5f, z), bot: bot);
        world.Manager.AddComponent(car, new RoadBoundEcs { IsCar = true, PosOnRoad = new PosOnSpline(z) });
        return car;
    }

    /// <summary>
    /// With the line at 250, a car at exactly 250 has not finished, while 250.01 and 251 have. The
    /// player's event arrives in both collectors because it is also a CarFinishedRaceGameEvent;
    /// GetType tells the two classes apart.
    /// </summary>
    [Fact]
    public void A_car_finishes_strictly_past_the_line_once_with_the_event_class_of_player_or_bot()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        world.Manager.CreateSingleton(new RaceFinishPointEcs { Position = new PosOnSpline(250f) });
        var player = Racer(world, 249f, bot: false);
        var bot = Racer(world, 251f, bot: true);
        var events = world.Collect<CarFinishedRaceGameEvent, (Type, RovakDesc?)>(e => (e.GetType(), e.MetaCar));
        var players = world.Collect<PlayerFinishedRaceGameEvent, RovakDesc?>(e => e.MetaCar);

        world.Place(player, new Vector3(0, 0.5f, 250f));
        world.Place(bot, new Vector3(0, 0.5f, 251f));
        world.Step();
        // The player stands right on the line here, so the bot's is the sole event so far.
        Assert.Equal([(typeof(CarFinishedRaceGameEvent), world.Manager.GetComponent<RovakDesc>(bot))], events);
        Assert.True(world.Manager.HasComponent<CarFinishedTagEcs>(bot));
        Assert.False(world.Manager.HasComponent<CarFinishedTagEcs>(player));

        world.Place(player, new Vector3(0, 0.5f, 250.01f));
        world.Step();
        Assert.Equal((typeof(PlayerFinishedRaceGameEvent), world.Manager.GetComponent<RovakDesc>(player)), events[1]);
        Assert.Same(world.Manager.GetComponent<RovakDesc>(player), Assert.Single(players));

        // Back over the line and across again: no second report.
        world.Place(player, new Vector3(0, 0.5f, 240f));
        world.Step();
        world.Place(player, new Vector3(0, 0.5f, 260f));
        world.Step();
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void The_finish_flag_of_the_binding_lasts_until_the_next_binding()
    {
        using var world = new RaceRulesWorld();
        world.StraightRoad();
        world.Manager.CreateSingleton(new RaceFinishPointEcs { Position = new PosOnSpline(100f) });
        var car = world.Car(new Vector3(0, 0.5f, 90f));
        // Binds the car at 90, before the line at 100, so that the next step sees it cross.
        world.Step();
        var seen = new List<bool>();

        world.Place(car, new Vector3(0, 0.5f, 101f));
        world.Step();
        seen.Add(world.Manager.GetComponent<RoadBoundEcs>(car).IsFinished);
        // The car has not moved and is still past the line, yet the flag drops: the new binding
        // clears it and the tag keeps the finish from being detected again. Code that needs a
        // lasting answer must read the tag.
        world.Step();
        seen.Add(world.Manager.GetComponent<RoadBoundEcs>(car).IsFinished);

        // Nothing orders the two; the name tie-break binds first, so the flag stands until the next step's binding.
        Assert.Equal([true, false], seen);
        Assert.True(world.Manager.HasComponent<CarFinishedTagEcs>(car));
    }

    [Fact]
    public void After_the_finish_the_players_car_brakes_with_the_finish_brake_and_its_handbrake_off()
    {
        using var world = new RaceRulesWorld();
        world.Manager.CreateSingleton(new GameSettingsEcs { FinishBrake = 0.8f });
        var player = world.Car(Vector3.Zero);
        var bot = world.Car(Vector3.One, bot: true);
        // With the input tag in place the start hold leaves both cars alone, so a change to the
        // handbrake below comes from the finish brake.
        world.Manager.AddComponent<StopCarsOnStartSystem.WasInputTagEcs>(player);
        world.Manager.AddComponent<StopCarsOnStartSystem.WasInputTagEcs>(bot);
        var pedals = new CarPedalsEcs { AccelPedal = 1f, IsHandBrake = true, Dir = 1 };
        world.Manager.SetComponent(player, pedals);
        world.Manager.SetComponent(bot, pedals);

        world.Step();
        // Without the finished state nothing touches the pedals, not even with the setting
        // present.
        Assert.Equal(pedals, world.Manager.GetComponent<CarPedalsEcs>(player));

        world.Tag<RaceFinishedState.RaceFinishedGameStateTagEcs>(true);
        world.Step();
        // The accelerator goes to 0, the brake to 0.8 and the handbrake off, while Dir keeps its
        // 1. The bot's pedals stay as they were.
        Assert.Equal(new CarPedalsEcs { BrakePedal = 0.8f, Dir = 1 }, world.Manager.GetComponent<CarPedalsEcs>(player));
        Assert.Equal(pedals, world.Manager.GetComponent<CarPedalsEcs>(bot));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bots_at_the_road_end_are_marked_for_removal_only_when_the_track_asks(bool asks)
    {
        using var world = new RaceRulesWorld();
        if (asks)
        {
            world.Manager.CreateSingleton<RemoveBotsAfterFinishEcsTag>();
        }

        var bot = world.Car(Vector3.Zero, bot: true);
        var player = world.Car(Vector3.One);
        // Both cars get the road-end tag by hand, so what differs is the bot component and the
        // track's request. The player's car must survive in both cases, and one destroyed event is
        // expected if the bot goes.
        world.Manager.AddComponent<ReachedRoadEndTagEcs>(bot);
        world.Manager.AddComponent<ReachedRoadEndTagEcs>(player);
        var destroyed = world.Collect<RaceObjectDestroyedGameEvent, object?>(e => e.ObjectToken);

        world.Step(2);

        Assert.Equal(!asks, world.Manager.Exists(bot));
        Assert.True(world.Manager.Exists(player));
        Assert.Equal(asks ? 1 : 0, destroyed.Count);
    }
}
