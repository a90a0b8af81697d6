/*
 * Drives RaceStats with a scripted race and checks the standings, checkpoints, nitro count and
 * reset rules it derives from race events. Each test builds a race on the rig's bus, starts it,
 * sends frames of car distances and finishes cars by index, where index 0 is the player. The
 * finish times come from the session's frame clock, which the tests advance by hand. The track
 * length is fixed at 1000 for each test, so distances read directly as tenths of a percent.
 */
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;
using Veltrand.Tests.Shared;
using Veltrand.Tools.Meta;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class RaceStatsTests : IDisposable
{
    private readonly RacesRig _rig = new();
    private readonly FrameClock _clock;

    public RaceStatsTests()
    {
        _clock = _rig.Session.Service<FrameClock>();
        _rig.Stats.TrackLength = 1000;
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Cars_still_racing_finish_behind_a_second_apart_the_farthest_first_and_earlier_finishers_stay_ahead()
    {
        // Car 1 finishes at 90 s and the player at 90 + 5.25 = 95.25 s, which ends the race. The
        // other three get made-up times one second apart: car 3 at distance 1200 gets 96.25, then
        // cars 2 and 4, level at 900, get 97.25 and 98.25 in index order. Car 1 stays first
        // although car 3 has gone farther.
        var race = Race(bots: 4);
        race.Start();
        Advance(90);
        race.Frame(i => i switch { 0 => 990, 1 => 1000, 2 => 900, 3 => 1200, _ => 900 });
        race.Finish(1);
        Advance(5.25);

        race.Finish(0);

        var result = _rig.Races.LastRaceResult!;
        Assert.Equal(2, result.PlayerPlace);
        Assert.Equal(
            [(race.Cars[1], 90.0), (race.Cars[0], 95.25), (race.Cars[3], 96.25), (race.Cars[2], 97.25), (race.Cars[4], 98.25)],
            result.Racers.Select(r => (r.Car!, r.Time.Time.TotalSeconds)));
        Assert.Equal([1, 2, 3, 4, 5], result.Racers.Select(r => r.Place));
        Assert.True(_rig.Stats.IsRaceFinished);
        Assert.Empty(_rig.Stats.Racers);
    }

    [Fact]
    public void Checkpoints_passed_in_one_frame_are_reported_in_order_and_never_on_the_players_first_state()
    {
        var seen = _rig.Record<RaceCheckpointClearedEvent, string>(e => e.Checkpoint);
        var race = Race(bots: 1);
        race.Start();

        // The first state only sets the player's starting point, so 600 reports nothing. The
        // second frame at the same distance then reports both 250 and 500 as passed.
        race.Frame(_ => 600);
        Assert.Empty(seen);
        race.Frame(_ => 600);
        Assert.Equal(["25%", "50%"], seen);
        race.Frame(_ => 800);
        // 900 lies beyond all three checkpoints, and none may be reported a second time.
        race.Frame(_ => 900);
        Assert.Equal(["25%", "50%", "75%"], seen);
    }

    [Fact]
    public void Nitro_counts_the_players_frames_with_it_burning_and_a_new_race_starts_from_zero()
    {
        var race = Race(bots: 2);
        race.Start();
        for (var f = 0; f < 90; f++)
        {
            race.Frame(_ => 10, playerNitro: true);
        }

        // A frame without nitro must leave the count at 90 rather than raise it or clear it; only
        // the next start clears it.
        race.Frame(_ => 20);
        Assert.Equal(90, _rig.Stats.NitroCount);

        race.Start();
        Assert.Equal(0, _rig.Stats.NitroCount);
    }

    [Fact]
    public void The_start_arms_checkpoints_at_quarters_of_the_track_and_asks_the_race_for_the_tutorials()
    {
        // The world must exist before the start, because the tutorial command is looked up in it
        // afterwards as a singleton entity.
        var world = _rig.Session.Service<Veltrand.Ecs.SimulationWorldService>().EnsureWorld().World;
        var started = _rig.Record<RaceStartedAnalyticsGameEvent, RovakDesc?>(e => e.Car);
        var race = Race(bots: 1);
        race.Frame(_ => 0);

        race.Start();

        Assert.Equal((250f, 500f, 750f), (_rig.Stats.Checkpoint25, _rig.Stats.Checkpoint50, _rig.Stats.Checkpoint75));
        Assert.True(world.EntityManager.HasSingleton<CmdSetupTutorialCheckpointsEcs>());
        Assert.Same(race.Player, Assert.Single(started));
    }

    [Fact]
    public void After_the_finish_states_and_finishes_are_ignored_until_loading_starts_afresh()
    {
        var race = Race(bots: 1);
        race.Start();
        race.Frame(_ => 10);
        race.Frame(_ => 10);
        race.Finish(0);
        // The player's finish has closed the race, so neither this state nor the bot's finish may
        // bring a racer record back.
        race.Frame(_ => 500);
        race.Finish(1);
        Assert.Empty(_rig.Stats.Racers);

        // Activating the loading state is what lifts the block. The next frame then creates two
        // records, one for the player and one for the bot.
        _rig.Bus.SendEvent<GameStateActivatedGameEvent>(e => e.NewGameState = DataFixtures.Make<LoadingState>("loading"));
        race.Frame(_ => 5);

        Assert.False(_rig.Stats.IsRaceFinished);
        Assert.Equal(2, _rig.Stats.Racers.Count);
    }

    [Fact]
    public void A_car_state_allocates_nothing_once_its_record_exists()
    {
        var race = Race(bots: 5);
        race.Start();
        // This frame creates the six car records, so that the measured frames only update existing
        // ones.
        race.Frame(_ => 1);

        var bytes = Allocations.SteadyState(() => race.Frame(i => 100 + i));

        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Builds a race of the player's current car against the given number of named bots, with no
    /// work attached to the callback. The cars are numbered with the player at 0 and the bots from
    /// 1.
    /// </summary>
    private ScriptedRace Race(int bots)
    {
        var field = Enumerable.Range(1, bots).Select(i => new RovakDesc { Name = "bot " + i }).ToList();
        return new ScriptedRace(_rig.Bus, () => { }, _rig.Player.CurrentCar!, field);
    }

    private void Advance(double seconds) => _clock.Advance(TimeSpan.FromSeconds(seconds));
}
