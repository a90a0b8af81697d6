/*
 * Counts the speed events that CarSpeedMonitorSystem sends and checks the values they carry. Each
 * test builds its own world, listens before the first frame, adds cars and focus tags, sets the
 * game state and then runs frames. In the theory the row's text is also its setup, since the test
 * searches it for words such as "two" or "paused".
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

/// <summary>The followed car's speed, every frame of the race state only.</summary>
public sealed class CarSpeedMonitorTests
{
    public static TheoryData<string, int> States() => new()
    {
        // state, events over 3 frames
        { "countdown", 0 },
        { "race", 3 },
        { "race, paused", 3 },
        { "race, no focus car", 0 },
        { "race, two focus cars", 6 },
        { "finished", 0 },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Speed_is_sent_per_followed_car_in_the_race_state_paused_or_not(string state, int events)
    {
        using var world = new PresentationFixture(typeof(CarSpeedMonitorSystem));
        var seen = world.Listen<CurrentSpeedGameEvent, (float Speed, float Rpm)>(e => (e.Speed, e.EngineRpm));
        var car = world.Car(Vector3.Zero);
        var other = world.Car(new Vector3(4, 0, 0));
        // Rewording a row can change its setup: the focus tag is left out only when the text holds
        // "no focus".
        if (!state.Contains("no focus", StringComparison.Ordinal))
        {
            world.Manager.AddComponent<CameraFocusEcs>(car);
        }

        if (state.Contains("two", StringComparison.Ordinal))
        {
            world.Manager.AddComponent<CameraFocusEcs>(other);
        }

        if (state.StartsWith("race", StringComparison.Ordinal))
        {
            world.Race();
        }
        else
        {
            world.Manager.CreateSingleton<CountDownState.CountDownGameStateTagEcs>();
        }

        if (state.Contains("paused", StringComparison.Ordinal))
        {
            // Paused after the race has begun: the bus was handed over before.
            world.Frames();
            // Drops what the unpaused frame sent, so the expected 3 events come from paused frames
            // alone.
            seen.Clear();
            world.Manager.DestroyEntity(world.Manager.GetSingletonEntity<RaceUnpausedTagEcs>());
        }

        world.Frames(3);

        Assert.Equal(events, seen.Count);
        // This passes on an empty list, so the count above must be checked as well. Speed 10 and
        // 3000 rpm are what the fixture gives its cars.
        Assert.All(seen, s => Assert.Equal((10f, 3000f), s));
    }

    [Fact]
    public void A_car_falling_straight_down_reports_its_falling_speed()
    {
        using var world = new PresentationFixture(typeof(CarSpeedMonitorSystem));
        var seen = world.Listen<CurrentSpeedGameEvent, float>(e => e.Speed);
        var car = world.Car(Vector3.Zero);
        world.Manager.AddComponent<CameraFocusEcs>(car);
        // The forward speed is 0 here, so the expected 7 can only come from the length of the
        // whole velocity, which is also why it is positive.
        world.Manager.SetComponent(car, new PhysicsVelocity { Linear = new Vector3(0, -7, 0) });
        world.Race();

        world.Frames();

        Assert.Equal([7f], seen);
    }
}
