/*
 * Checks that the RaceTimeEcs singleton copies the race clock while the race state tag exists and
 * keeps its last value otherwise. The tag and RaceStartedGameEvent are separate inputs: the event
 * starts the clock, the tag lets the singleton follow it. xUnit creates the class anew for each
 * test, so every test has its own world.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.Ecs.Components;
using Veltrand.Ecs.Core.Components;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Core.Systems;

public sealed class RaceTimeSystemTests : IDisposable
{
    private readonly SimulationTestWorld _world = new SimulationTestWorld().WithServices();

    public void Dispose() => _world.Dispose();

    private TimeSpan Singleton => _world.Manager.GetSingleton<RaceTimeEcs>().Value.Time;

    [Fact]
    public void Follows_the_race_clock_only_while_the_race_state_tag_exists()
    {
        // Countdown: the clock has not started and the singleton stays 0.
        _world.Frames(30);
        Assert.Equal(TimeSpan.Zero, Singleton);

        var tag = _world.Manager.CreateEntity();
        _world.Manager.AddComponent<GameStateEcs>(tag);
        _world.Manager.AddComponent<RaceState.RaceGameStateTagEcs>(tag);
        ((IGameEventSender)_world.Broker).SendEmptyEvent<RaceStartedGameEvent>();
        _world.Frames(60);
        Assert.Equal(_world.RaceClock.Time.Time, Singleton);
        // Equality alone would also hold with both at zero; this proves that the clock ran.
        Assert.True(Singleton > TimeSpan.FromSeconds(0.9));

        _world.Manager.DestroyEntity(tag);
        var last = Singleton;
        _world.Frames(60);
        Assert.Equal(last, Singleton);
        Assert.True(_world.RaceClock.Time.Time > last);
    }

    [Fact]
    public void Stands_still_through_a_pause()
    {
        var tag = _world.Manager.CreateEntity();
        _world.Manager.AddComponent<RaceState.RaceGameStateTagEcs>(tag);
        ((IGameEventSender)_world.Broker).SendEmptyEvent<RaceStartedGameEvent>();
        _world.Frames(30);
        var token = _world.Pause.Pause();
        _world.Frames();
        var atPause = Singleton;
        _world.Frames(120);
        Assert.Equal(atPause, Singleton);
        token.Dispose();
        _world.Frames(2);
        // Sixty frames exceed 0.9 seconds, so counting the 120 paused ones would break this limit.
        Assert.True(Singleton - atPause < TimeSpan.FromSeconds(0.1));
    }
}
