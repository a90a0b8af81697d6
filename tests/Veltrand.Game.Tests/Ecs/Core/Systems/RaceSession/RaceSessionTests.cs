/*
 * Drives a developer race session on a world without a track, feeding it by hand the bus events
 * that real race systems would send and checking its phase, the game-state tags and the requests
 * it leaves behind. Time moves only through the frame helper, so what is asserted depends on how
 * many frames have run since the last event. The last test leaves the session out and bakes
 * authoring components directly, reading the result from entities and the captured log.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Session = Veltrand.GamePlay.States.RaceSession;

namespace Veltrand.Game.Tests.Ecs.Core.Systems.RaceSession;

/// <summary>The developer race session plays the countdown, race and finished states and the race screen's return to the road.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceSessionTests
{
    private const double Frame = 1.0 / 60.0;

    /// <summary>
    /// Runs the session for the given time in whole frames. The small tolerance absorbs rounding in
    /// the summed time, which could otherwise add a frame: 1 s gives 60 frames and 0.55 s gives 33.
    /// </summary>
    private static void Frames(Session session, double seconds)
    {
        for (var t = 0.0; t < seconds - 1e-9; t += Frame)
        {
            session.Frame(Frame);
        }
    }

    [Fact]
    public void The_countdown_follows_the_first_batch_of_cars_for_three_seconds_then_the_race_until_the_player_finishes()
    {
        using var world = new RaceRulesWorld();
        using var session = new Session(world.Race, 0.6);
        IGameEventSender bus = world.Broker;
        var started = world.Collect<Veltrand.GamePlay.GameEvents.RaceStartedGameEvent, int>(_ => 1);

        Frames(session, 1);
        Assert.Equal(RaceSessionPhase.Loading, session.Phase);

        bus.SendEmptyEvent<AllCarsCreatedGameEvent>();
        session.Frame(Frame);
        Assert.True(world.Manager.HasSingleton<CountDownState.CountDownGameStateTagEcs>());
        // With the frame above this makes 1 + 174 = 175 frames, about 2.92 s, still short of three
        // seconds. The 12 frames after it reach about 3.12 s, so the switch to the race must fall
        // between the two checks.
        Frames(session, 2.9);
        Assert.Equal(RaceSessionPhase.Countdown, session.Phase);
        Frames(session, 0.2);
        Assert.False(world.Manager.HasSingleton<CountDownState.CountDownGameStateTagEcs>());
        Assert.True(world.Manager.HasSingleton<RaceState.RaceGameStateTagEcs>());
        Assert.Single(started);

        // A respawn's batch changes nothing; the bots' finishes neither.
        bus.SendEmptyEvent<AllCarsCreatedGameEvent>();
        bus.SendEvent<CarFinishedRaceGameEvent>(e => e.MetaCar = new Veltrand.GamePlay.RovakDesc());
        Frames(session, 1);
        Assert.Equal(RaceSessionPhase.Race, session.Phase);
        Assert.True(world.Race.Container.Resolve<RaceTimeService>().Time.Seconds > 0.9);

        bus.SendEvent<PlayerFinishedRaceGameEvent>(e => e.MetaCar = new Veltrand.GamePlay.RovakDesc());
        session.Frame(Frame);
        Assert.Equal(RaceSessionPhase.Finished, session.Phase);
        Assert.False(world.Manager.HasSingleton<RaceState.RaceGameStateTagEcs>());
        Assert.True(world.Manager.HasSingleton<RaceFinishedState.RaceFinishedGameStateTagEcs>());
    }

    [Fact]
    public void Going_off_track_asks_for_the_return_after_the_fade_and_repeats_within_the_fades_start_nothing()
    {
        using var world = new RaceRulesWorld();
        using var session = new Session(world.Race, 0.6);
        IGameEventSender bus = world.Broker;

        bus.SendEmptyEvent<WentOffTrackGameEvent>();
        // 33 frames, just under the 0.6 s fade given to the session, so the return is under way
        // but the request not yet made.
        Frames(session, 0.55);
        Assert.False(world.Manager.HasSingleton<CmdBackCarToTrackEcs>());
        Assert.True(session.IsReturningToTrack);

        // The wrong-way check repeats every 31 steps, inside the fade.
        bus.SendEmptyEvent<WentOffTrackGameEvent>();
        // Brings the total to 39 frames, or 0.65 s. Had the second event restarted the fade, only
        // 0.1 s of it would have passed and the request would be missing.
        Frames(session, 0.1);
        Assert.True(world.Manager.HasSingleton<CmdBackCarToTrackEcs>());
        bus.SendEmptyEvent<WentOffTrackGameEvent>();
        Frames(session, 1.1);
        Assert.False(session.IsReturningToTrack);
        Assert.Equal(1, session.Returns);
        Assert.Single(world.All<CmdBackCarToTrackEcs>());

        // While a request stands, another is not made.
        bus.SendEmptyEvent<WentOffTrackGameEvent>();
        Assert.Equal(1, session.Returns);
    }

    [Fact]
    public void A_tutorial_authoring_without_a_tutorial_is_left_out_with_an_error_naming_where_it_came_from()
    {
        using var world = new RaceRulesWorld();
        var trigger = world.Manager.CreateEntity();
        world.Manager.AddComponent(trigger, new SplinePointBasedTutorialStepTriggerAuthoring { StepIndex = 2 });
        var start = world.Manager.CreateEntity();
        world.Manager.AddComponent(start, new StartTutorialAuthoring { TutorialDataObject = Id128.Parse("e7a1c4b2f9d84a6c9b3e5f1a2d7c8b40") });

        AuthoringBaker.Bake(world.Manager, SimulationSettings.Defaults());

        Assert.False(world.Manager.HasComponent<TutorialStepTriggerEcs>(trigger));
        // The authoring component goes even when baking it fails; only the runtime trigger is
        // withheld.
        Assert.False(world.Manager.HasComponent<SplinePointBasedTutorialStepTriggerAuthoring>(trigger));
        Assert.Equal("e7a1c4b2f9d84a6c9b3e5f1a2d7c8b40", world.Manager.GetComponent<StartTutorialCommandEcs>(start).TutorialId);
        var error = Assert.Single(world.LogLines.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains($"entity {trigger}: SplinePointBasedTutorialStepTriggerAuthoring", error.Message);
    }
}
