/*
 * Tests how RacesManager picks, enters, leaves, scores and rewards races, on a full headless
 * session. Most tests build races and events in code, enter one with EnterRaceAsync or
 * EnterFastRace, and run frames until the entry ends. Tests about results then drive a scripted
 * field to a chosen place and read the result, money and loot cards. Fuel, level and soft money
 * live in the player's inventory, so they are set before the step under test. The quality
 * controller is a static instance, which a test that sets it must clear again.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.Experimental.Quality;
using Veltrand.Experimental.ReflectionBaker;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

[Collection(DataBaseCollection.Name)]
public sealed class RacesManagerTests : IDisposable
{
    /// <summary>
    /// The adverts are replaced for the whole class, so that a rewarded video is available and
    /// finishes at once.
    /// </summary>
    private readonly RacesRig _rig = new(bindings: b => b.BindInstance(new WatchedAds()).As<KyAdsManager>());

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Each row is judged against level 2 and 5 fuel, set in the test. The first passes every
    /// check, and each later row breaks just one: a range of 3 to 5, a range of 1 to 1, a cost of
    /// 6, or a condition naming a script that is not registered.
    /// </summary>
    public static TheoryData<string, int, int, int, string, bool> Filters() => new()
    {
        { "in range with fuel", 1, 3, 2, "", true },
        { "level above the range", 3, 5, 2, "", false },
        { "level below the range", 1, 1, 2, "", false },
        { "costs more fuel than held", 1, 3, 6, "", false },
        { "its condition fails", 1, 3, 2, "no_such_script", false },
    };

    [Theory]
    [MemberData(nameof(Filters))]
    public void Only_enterable_events_count_and_the_chosen_races_come_from_them(string because, int minLevel, int maxLevel, int fuel, string condition, bool enterable)
    {
        _rig.Level = 2;
        _rig.FuelHeld = 5;
        // This event can be entered in each case, so there is a choice to make even when the probe
        // is refused.
        var open = RacesRig.Event("open", 1, 10, 1, RacesRig.Race("open_race"));
        var probe = RacesRig.Event("probe", minLevel, maxLevel, fuel, RacesRig.Race("probe_race"));
        probe.EnableCondition = new DesignerCondition { ScriptPrefab = condition };
        _rig.UseEvents(open, probe);

        Assert.True(enterable == _rig.Races.CanEnterFastRace(probe), because);
        var choice = _rig.Races.ChooseFastRace()!.Value;
        Assert.Equal(enterable ? ["open", "probe"] : ["open"], choice.Events.Select(e => e.Name));
    }

    [Fact]
    public void Four_races_of_two_events_are_each_drawn_a_quarter_of_the_time()
    {
        // Event a has one race and event b has three. Drawing an event first and then a race would
        // give a1 about half of the draws; drawing from all the races together gives each a
        // quarter.
        _rig.UseEvents(
            RacesRig.Event("a", 1, 10, 0, RacesRig.Race("a1")),
            RacesRig.Event("b", 1, 10, 0, RacesRig.Race("b1"), RacesRig.Race("b2"), RacesRig.Race("b3")));

        var counts = Enumerable.Range(0, 4000).Select(_ => _rig.Races.ChooseFastRace()!.Value.Race.Name).CountBy(n => n).ToDictionary();

        Assert.Equal(["a1", "b1", "b2", "b3"], counts.Keys.Order());
        // The expected count is 1000 with a standard deviation of about 27, so a margin of 100
        // allows for chance but not for an event-first draw.
        Assert.All(counts.Values, n => Assert.InRange(n, 900, 1100));
    }

    [Fact]
    public void From_level_two_the_last_quick_race_is_never_drawn_and_alone_it_leaves_nothing_to_enter()
    {
        var only = RacesRig.Race("only");
        _rig.UseEvents(RacesRig.Event("solo", 1, 10, 1, only));
        _rig.FuelHeld = 3;
        _rig.Level = 2;
        // The only race is also the last one driven. From level 2 that race is left out of the
        // draw, which leaves an empty list although fuel and level would allow entry.
        _rig.Player.LastFastRace = only;
        var before = _rig.SavedDocument();

        _rig.Races.EnterFastRace();
        _rig.Settle();

        Assert.True(_rig.Log.Contains(LogLevel.Error, "[raceman] races.Count == 0"));
        Assert.Null(_rig.Races.CurrentRace);
        // The comparison covers the whole save document, so neither fuel nor the last race may
        // have changed.
        Assert.Equal(before, _rig.SavedDocument());
    }

    [Fact]
    public void At_level_one_the_last_race_is_drawn_again_and_not_recorded()
    {
        var only = RacesRig.Race("only");
        _rig.UseEvents(RacesRig.Event("solo", 1, 1, 1, only));
        _rig.FuelHeld = 3;
        // Level 1 is the exception to the repeat rule: the same single race is drawn again and
        // costs 1 of the 3 fuel.
        _rig.Level = 1;
        _rig.Player.LastFastRace = only;

        _rig.Races.EnterFastRace();
        _rig.Settle();

        Assert.Same(only, _rig.Races.CurrentRace);
        Assert.Equal(2, _rig.FuelHeld);
        Assert.Equal(only.Guid, _rig.Player.LastFastRace.Guid);
        // The last race already held this value, so the check above cannot tell whether the entry
        // wrote it. Clearing it, leaving and entering again shows that level 1 records nothing.
        _rig.Player.LastFastRace = default;
        _rig.Run(_rig.Races.LeaveRaceAsync());
        _rig.Races.EnterFastRace();
        _rig.Settle();
        Assert.True(_rig.Player.LastFastRace.IsNull);
    }

    [Fact]
    public void Restarting_leaves_the_current_race_four_frames_then_loads_the_next_two_frames_later()
    {
        var race = RacesRig.Race("loop");
        var quick = RacesRig.Event("quick", 1, 10, 1, race);
        _rig.FuelHeld = 2;
        var clock = _rig.Session.Service<FrameClock>();
        var journal = new List<(string What, long Frame)>();
        // Each event is noted with the clock's frame number, so the test can check both the order
        // and the distance between steps.
        void Note(string what) => journal.Add((what, clock.Frame));
        _rig.Record<RaceRequestedGameEvent, int>(_ => { Note("requested"); return 0; });
        _rig.Record<RaceMapsLoadingFinishedGameEvent, int>(_ => { Note("loaded"); return 0; });
        _rig.Record<LeavingRaceGameEvent, int>(_ => { Note("leaving"); return 0; });
        // The world is compared at the moment the event arrives: by then the simulation service
        // must already hold the current default world.
        _rig.Record<RaceLeftGameGameEvent, int>(_ => { Note(_rig.Session.Service<SimulationWorldService>().World == DefaultWorld.Current ? "left, new world" : "left"); return 0; });

        _rig.Run(_rig.Races.EnterRaceAsync(race, quick, null, true));
        var first = _rig.Session.Service<SimulationWorldService>().World;
        // The first entry only sets the scene. Its events are dropped so that the journal holds
        // the restart alone, whose entry must first leave the running race.
        journal.Clear();
        _rig.Run(_rig.Races.EnterRaceAsync(race, quick, null, true));

        Assert.Equal(["leaving", "left, new world", "requested", "loaded"], journal.Select(j => j.What));
        Assert.Equal(4, journal[1].Frame - journal[0].Frame);

        // Two frames at least: the entry resumes in the frame after the leave has ended.
        Assert.InRange(journal[2].Frame - journal[1].Frame, 2, 3);
        Assert.NotSame(first, _rig.Session.Service<SimulationWorldService>().World);
        Assert.Same(race, _rig.Races.PreviousRace);
        // Both entries cost 1 of the 2 fuel, so a restart is paid for like any other entry.
        Assert.Equal(0, _rig.FuelHeld);
    }

    /// <summary>
    /// Index 0 is the cheapest preset and the only one here that is lifted. Index 2 stays as it is,
    /// and null stands for having no quality controller at all.
    /// </summary>
    public static TheoryData<int?, bool> Presets() => new() { { 0, true }, { 2, false }, { null, false } };

    [Theory]
    [MemberData(nameof(Presets))]
    public void The_cheapest_preset_is_lifted_to_medium_around_the_load(int? preset, bool lifted)
    {
        var quality = preset is { } index ? new RecordingQuality(index) : null;
        IQualityController.Instance = quality;
        try
        {
            var race = RacesRig.Race("r");
            var clock = _rig.Session.Service<FrameClock>();
            var loadedAt = TimeSpan.Zero;
            _rig.Record<RaceMapsLoadingFinishedGameEvent, int>(_ => { loadedAt = clock.Time; return 0; });
            var start = clock.Time;

            _rig.Run(_rig.Races.EnterRaceAsync(race, RacesRig.Event("e", 1, 10, 0, race), null, true));

            // The medium preset is loaded before the race and the default one after it, once each.
            // With no controller the expected list is empty as well.
            Assert.Equal(lifted ? ["medium", "default"] : [], quality?.Calls.Select(c => c.What) ?? []);
            if (lifted)
            {
                // Both waits are measured against the moment the maps finished loading: at least
                // 0.3 s from the start to that moment, and at least 0.3 s more before the default
                // preset returns.
                Assert.True(loadedAt - start >= TimeSpan.FromSeconds(0.3), "the load began before the medium preset settled");
                Assert.True(quality!.Calls[1].At - loadedAt >= TimeSpan.FromSeconds(0.3), "the stored preset came back at once");
            }
            else
            {
                Assert.True(loadedAt - start < TimeSpan.FromSeconds(0.3), "the load waited for a preset change that did not happen");
            }
        }
        finally
        {
            // The instance is static and outlives the test, so leaving it set would change the
            // loads of later tests.
            IQualityController.Instance = null;
        }
    }

    [Fact]
    public void One_track_under_two_moods_loads_its_blocks_with_each_moods_atlases_only()
    {
        var block = Id128.NewRandom();
        var atlases = new[] { Id128.NewRandom(), Id128.NewRandom() };
        var track = RacesRig.Track("shared", block);
        var day = DataFixtures.Make<MoodData>("day", m => m.ReflectionAtlasIndex = 0);
        var night = DataFixtures.Make<MoodData>("night", m => m.ReflectionAtlasIndex = 1);
        // The track scene brings a reflection controller but no probe groups. This handler adds a
        // group of two atlas scenes on each load, and the mood's atlas index then picks one of
        // them.
        _rig.Session.Scenes.SceneLoaded += (scene, _) =>
        {
            var group = new ReflectionProbesGroup();
            group.Scenes.AddRange(atlases.Select(a => new AtlasScene(a)));
            scene.Manager.FindComponent<ReflectionController>()!.ReflectionProbesGroups.Add(group);
        };

        // Enters the race and returns the block list that the load wrote into the new world. The
        // track entity is read as a singleton, so the query expects exactly one in the current
        // world.
        Id128[] Blocks(RaceData race)
        {
            _rig.Run(_rig.Races.EnterRaceAsync(race, RacesRig.Event("e_" + race.Name, 1, 10, 0, race), null, true));
            var manager = DefaultWorld.Current!.EntityManager;
            return manager.GetComponent<TrackDataEcs>(manager.Query().WithAll<TrackDataEcs>().Build().GetSingletonEntity()).Blocks;
        }

        Assert.Equal([block, atlases[0]], Blocks(RacesRig.Race("by_day", track, day)));
        Assert.Equal([block, atlases[1]], Blocks(RacesRig.Race("by_night", track, night)));
        // The track asset is shared by both races. If a load added its atlas to the asset's own
        // list, the night race would also load the day atlas.
        Assert.Equal([block], track.BlocksSubScenesGuids);
    }

    /// <summary>
    /// An empty condition leaves the decision to the place, so only first wins. The named script
    /// answers true and wins the race even from fifth place.
    /// </summary>
    public static TheoryData<string, int, bool> WinRules() => new()
    {
        { "", 1, true },
        { "", 2, false },
        { "always", 5, true },
    };

    [Theory]
    [MemberData(nameof(WinRules))]
    public void A_race_is_won_in_first_place_unless_its_condition_says_otherwise(string condition, int place, bool won)
    {
        _rig.Session.Service<DesignerScripts>().Register("always", () => new Answer(true));
        var race = RacesRig.Race("r", winCondition: condition);
        _rig.Run(_rig.Races.EnterRaceAsync(race, RacesRig.Event("e", 1, 10, 0, race), null, true));

        // The assignment sets the track length and passes the same 1000 on to the field. Five bots
        // and the player make six cars, so fifth place exists.
        _rig.Field().Run(_rig.Stats.TrackLength = 1000, place);

        Assert.Equal(won, _rig.Races.PlayerWin);
        Assert.True(_rig.Races.RaceFinished);
    }

    [Fact]
    public void A_place_with_a_box_deals_its_rewards_as_cards_the_first_free_and_given_and_pays_the_row()
    {
        var rewards = new[] { 11, 22, 33 }.Select(RacesRig.SoftReward).ToArray();
        // The box lists only the 11 reward, so each of its three draws gives that one and the
        // total can be predicted.
        var box = DataFixtures.Make<LootBoxData>("box_three", b =>
        {
            b.DiceCyclesCount = 3;
            b.Rewards = [new LootBoxData.WeightedReward { Reward = rewards[0], Weight = 1 }];
        });
        var race = RacesRig.Race("r");
        var quick = RacesRig.Event("e", 1, 10, 0, race);
        quick.Rewards = RacesRig.Rewards(box, 500);
        _rig.Money(RacesRig.Soft, 0);
        _rig.Run(_rig.Races.EnterRaceAsync(race, quick, null, true));

        _rig.Field().Run(1000, 1);

        var cards = _rig.Session.Service<LootBoxManager>().Rewards;
        Assert.Equal([true, false, false], cards.Select(c => c.Diced));
        // The place row pays 500 and the free first card 11. The other two cards are dealt but not
        // paid out, or the sum would be higher.
        Assert.Equal(511, _rig.Player.SoftMoney);
        Assert.Same(quick.Rewards.GetRewardsByPlace(1)!.Reward, _rig.Races.LastRaceResult!.Reward);
    }

    [Fact]
    public void A_place_beyond_the_table_earns_nothing_and_the_advert_then_still_calls_back()
    {
        var race = RacesRig.Race("r");
        var quick = RacesRig.Event("e", 1, 10, 0, race);
        quick.Rewards = RacesRig.Rewards(null, 100);
        _rig.Run(_rig.Races.EnterRaceAsync(race, quick, null, true));
        // Three cars race but the reward table has a single row, so third place has no entry and
        // the result carries no reward.
        _rig.Field(bots: 2).Run(1000, 3);
        var soft = _rig.Player.SoftMoney;
        var calledBack = 0;

        _rig.Races.ShowRewardedVideoForRaceReward(() => calledBack++);

        Assert.Null(_rig.Races.LastRaceResult!.Reward);
        Assert.Empty(_rig.Session.Service<LootBoxManager>().Rewards);
        // With nothing to repeat, the money stays the same, yet the callback runs once so that a
        // caller waiting on it can go on.
        Assert.Equal((soft, 1), (_rig.Player.SoftMoney, calledBack));
    }

    [Fact]
    public void An_advert_repeats_a_place_reward_once_per_result()
    {
        var race = RacesRig.Race("r");
        var quick = RacesRig.Event("e", 1, 10, 0, race);
        quick.Rewards = RacesRig.Rewards(null, 100);
        _rig.Money(RacesRig.Soft, 0);
        _rig.Run(_rig.Races.EnterRaceAsync(race, quick, null, true));
        _rig.Field().Run(1000, 1);
        var calledBack = 0;

        _rig.Races.ShowRewardedVideoForRaceReward(() => calledBack++);
        _rig.Races.ShowRewardedVideoForRaceReward(() => calledBack++);

        // The finish pays 100 and the first advert repeats it, making 200. The second advert pays
        // nothing and logs an error, but its callback still runs, hence 2.
        Assert.Equal((200, 2), (_rig.Player.SoftMoney, calledBack));
        Assert.True(_rig.Log.Contains(LogLevel.Error, "[raceman] The race reward was given for an advert already"));
    }

    [Fact]
    public void A_load_that_fails_gives_the_fuel_back_tells_the_flow_and_releases_the_entry()
    {
        // The track names a scene that the library does not hold, so the entry fails during the
        // load, after the fuel check has passed.
        var race = RacesRig.Race("broken", DataFixtures.Make<TrackData>("no_scene", t => t.SceneNames = ["missing_scene"]));
        _rig.FuelHeld = 4;
        var errors = _rig.Record<InitializationErrorGameEvent, string>(e => e.Message);

        var entry = _rig.Races.EnterRaceAsync(race, RacesRig.Event("e", 1, 10, 3, race), null, true);
        // Settle is used here because Run would throw the entry's failure. The faulted task is
        // examined afterwards.
        _rig.Settle();

        Assert.True(entry.IsFaulted);
        // The entry costs 3 of the 4 fuel, so a full 4 shows that a failed load costs nothing. The
        // entry flag and the readiness must be released too, or no later race could be entered.
        Assert.Equal(4, _rig.FuelHeld);
        Assert.Single(errors);
        Assert.False(_rig.Races.IsEnteringRace);
        Assert.True(_rig.Session.Service<ReadinessService>().Ready);
    }

    [Fact]
    public void A_track_scene_without_reflections_is_reported_once_after_ten_seconds_and_the_load_goes_on_once_they_come()
    {
        // The scene loads without error but has no objects, so the entry keeps waiting for a
        // reflection controller.
        _rig.Session.Scenes.Library.Add("bare_track", """{ "objects": [] }""");
        var race = RacesRig.Race("bare", DataFixtures.Make<TrackData>("bare", t => t.SceneNames = ["bare_track"]));
        var entry = _rig.Races.EnterRaceAsync(race, RacesRig.Event("e", 1, 10, 0, race), null, true);
        // 720 frames, or twelve seconds at sixty a second, go past the ten-second mark with time
        // to spare, so a report repeated on later frames would show up as a second log line.
        for (var i = 0; i < 60 * 12; i++)
        {
            _rig.Session.Frame();
        }

        Assert.False(entry.IsCompleted);
        Assert.Single(_rig.Log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("bring no reflection controller", StringComparison.Ordinal));
        // A controller that appears late, from outside the track scene, is enough for the waiting
        // entry to finish.
        _rig.Session.Scenes.CreateObject("late").AddComponent<ReflectionController>();
        _rig.Run(entry);
        Assert.Same(race, _rig.Races.CurrentRace);
    }

    [Fact]
    public async Task Entering_without_fuel_or_during_another_entry_is_refused_with_nothing_changed()
    {
        var race = RacesRig.Race("r");
        var quick = RacesRig.Event("e", 1, 10, 2, race);
        // The event is made known to the manager so that EnterFastRace below has a race to choose,
        // and can be refused only because an entry is running.
        _rig.UseEvents(quick);
        _rig.FuelHeld = 1;
        var before = _rig.SavedDocument();

        var poor = _rig.Races.EnterRaceAsync(race, quick, null, true);
        _rig.Run(poor);
        // Lack of fuel, 1 held against a cost of 2, is an ordinary refusal: the task returns false
        // and does not throw.
        Assert.False(await poor);
        Assert.Equal(before, _rig.SavedDocument());

        _rig.FuelHeld = 4;
        // The cheapest preset makes the entry wait for the quality change, which keeps the first
        // entry in progress while the others are tried.
        var slow = new RecordingQuality(0);
        IQualityController.Instance = slow;
        try
        {
            var first = _rig.Races.EnterRaceAsync(race, quick, null, true);
            // Taken after the first entry has begun, so whatever that entry changed at once is
            // already in the document and only the refused attempts are compared.
            var during = _rig.SavedDocument();
            var second = _rig.Races.EnterRaceAsync(race, quick, null, true);
            _rig.Races.EnterFastRace();
            // The second entry is refused on the spot, without waiting for the first to end.
            Assert.True(second.IsCompletedSuccessfully);
            Assert.False(await second);
            Assert.Equal(during, _rig.SavedDocument());
            _rig.Run(first);
            // Only the first entry is paid for: 4 - 2 = 2.
            Assert.Equal(2, _rig.FuelHeld);
        }
        finally
        {
            IQualityController.Instance = null;
        }
    }

    /// <summary>
    /// Notes each preset call with the main-thread clock's time. The reported index stays at the
    /// constructor's value whatever is called, so the manager sees the same preset before and after
    /// its load.
    /// </summary>
    private sealed class RecordingQuality(int index) : IQualityController
    {
        public List<(string What, TimeSpan At)> Calls { get; } = [];

        public int CurrentIndex => index;

        public void Apply(int quality) => Calls.Add(("apply", MainThread.Scheduler.Clock.Time));

        public void LoadMeduimPreset() => Calls.Add(("medium", MainThread.Scheduler.Clock.Time));

        public void LoadDefaultPreset() => Calls.Add(("default", MainThread.Scheduler.Clock.Time));
    }

    private sealed class WatchedAds : KyAdsManager
    {
        public override bool IsRewardedVideoAvailable => true;

        /// <summary>
        /// Calls back before returning, so a test can check the money right after asking for the
        /// advert.
        /// </summary>
        public override void ShowRewardedVideo(Action onRewarded, AnalyticsContext context) => onRewarded();
    }

    /// <summary>
    /// A designer script that gives its fixed answer inside Start, so it needs no updates and holds
    /// nothing to release.
    /// </summary>
    private sealed class Answer(bool result) : IDesignerScript
    {
        public void Start(IReadOnlyDictionary<string, object?> variables, Action<bool> finished) => finished(result);

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
