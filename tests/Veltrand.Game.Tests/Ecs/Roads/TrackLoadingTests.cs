/*
 * Runs a headless race world frame by frame and checks three loading jobs by their log lines,
 * events and tag components: a track's sub-scene groups, the tag for automatically loaded scenes,
 * and the data blobs with their fallback from main to start scene. The constructor subscribes to
 * the milestone and error events and writes them to a journal, which the tests read beside the
 * captured log. Scene texts, settings and entities are put in place before the frames that need
 * them, because the systems act on what they find when they are updated.
 */
using System.Globalization;
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Game.Tests.Ecs;
using Veltrand.Game.Tests.Ecs.Blobs;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Roads;

public sealed class TrackLoadingTests : IDisposable
{
    private static readonly Id128 Main = new(0xaa, 0, 0, 1);
    private static readonly Id128 Start = new(0xbb, 0, 0, 2);
    /// <summary>
    /// Never added to the memory source, so reading it gives null and the scene ends as
    /// FailedLoadingSceneHeader.
    /// </summary>
    private static readonly Id128 Missing = new(0xcc, 0, 0, 3);
    /// <summary>
    /// The blob test registers a file for this id with one plain entity in it, so the scene loads
    /// and yet brings no DataBaseEcs.
    /// </summary>
    private static readonly Id128 NoDataBase = new(0xdd, 0, 0, 4);

    private readonly TrackTestWorld _track = new();
    /// <summary>
    /// Holds entries such as "basic at 0" in the order the events arrive. xUnit builds a new
    /// instance for each test case, so no case sees another's entries.
    /// </summary>
    private readonly List<string> _journal = [];

    public TrackLoadingTests()
    {
        // FrameCount is read when the event arrives, so it is the number of the frame still
        // running: 0 in the first one.
        _track.Simulation.Broker.Subscribe<RaceBasicSubScenesLoadedGameEvent>(_ => _journal.Add($"basic at {_track.World.FrameCount}"));
        _track.Simulation.Broker.Subscribe<RaceAllSubScenesLoadedGameEvent>(_ => _journal.Add($"all at {_track.World.FrameCount}"));
        // Errors go into the same list, so an empty journal also shows that no initialization
        // error was sent.
        _track.Simulation.Broker.Subscribe<InitializationErrorGameEvent>(e => _journal.Add($"error: {e.Message}"));
    }

    public void Dispose() => _track.Dispose();

    [Fact]
    public void The_groups_load_in_order_each_after_the_last_and_the_milestones_follow()
    {
        // The second group has two scenes, so the index in the per-scene log lines is tested
        // beyond [0].
        var track = new TrackData
        {
            StartEnvironmentSubScenesGuids = [Scene(1, "ground")],
            BlocksSubScenesGuids = [Scene(2, "walls a"), Scene(3, "walls b")],
            BaseSubScenesGuids = [Scene(4, "road")],
            OtherEnvironmentSubScenesGuids = [Scene(5, "trees")],
        };
        _track.WithServices();
        var trackEntity = AddTrack(track);

        // An error event would count towards the two as well, which is why the prefixes of both
        // entries are checked below.
        _track.FramesUntil(() => _journal.Count == 2, "both milestones");

        var order = _track.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("[LoadTrackSubScenesSystem]", StringComparison.Ordinal)).ToList();
        // These four lines show that the second group starts only after the first is reported
        // loaded. The slice stops there, so the order in which "walls a" and "walls b" finish is
        // left open.
        Assert.Equal(
            [
                "[LoadTrackSubScenesSystem] Loading subscenes group, StartEnvironmentSubScenesGuids...",
                "[LoadTrackSubScenesSystem] SubScene StartEnvironmentSubScenesGuids[0] loaded",
                "[LoadTrackSubScenesSystem] Loaded subscenes group, StartEnvironmentSubScenesGuids",
                "[LoadTrackSubScenesSystem] Loading subscenes group, BlocksSubScenesGuids...",
            ],
            order[..4]);
        // Taken from the end, so the number of lines in the middle does not matter. The line for
        // the primary sub-scenes has to fall between the base group and the other environment
        // group.
        Assert.Equal(
            [
                "[LoadTrackSubScenesSystem] Loaded subscenes group, BaseSubScenesGuids",
                "[LoadTrackSubScenesSystem] All primary subscenes loaded",
                "[LoadTrackSubScenesSystem] Loading subscenes group, OtherEnvironmentSubScenesGuids...",
                "[LoadTrackSubScenesSystem] SubScene OtherEnvironmentSubScenesGuids[0] loaded",
                "[LoadTrackSubScenesSystem] Loaded subscenes group, OtherEnvironmentSubScenesGuids",
                "[LoadTrackSubScenesSystem] All environment loaded",
            ],
            order[^6..]);
        Assert.Contains("[LoadTrackSubScenesSystem] SubScene BlocksSubScenesGuids[1] loaded", order);
        Assert.StartsWith("basic", _journal[0]);
        Assert.StartsWith("all", _journal[1]);
        Assert.True(_track.Manager.HasComponent<LoadTrackSubScenesSystem.StartEnvironmentLoadedTagEcs>(trackEntity));
        Assert.True(_track.Manager.HasComponent<TrackLoadedTagEcs>(trackEntity) && _track.Manager.HasComponent<TrackEnvironmentLoadedTagEcs>(trackEntity));
        Assert.True(_track.Manager.HasSingleton<AllScenesLoadedTagEcs>());
        // The loading status must be gone once both milestones are out, while the tags checked
        // above stay on.
        Assert.True(_track.Manager.Query().WithAll<LoadTrackSubScenesSystem.SubscenesLoadingStatusEcs>().Build().IsEmpty);
    }

    [Fact]
    public void A_track_of_empty_groups_sends_its_milestones_in_its_first_two_updates()
    {
        _track.WithServices();
        AddTrack(new TrackData());

        // Two frames do for four empty groups, because a group with nothing to load costs no frame
        // of its own: the basic milestone falls in frame 0 and the full one in frame 1.
        _track.Frames(2);

        Assert.Equal(["basic at 0", "all at 1"], _journal);
        Assert.Equal(1, _track.Count(LogLevel.Info, "[LoadTrackSubScenesSystem] Loading subscenes group, BaseSubScenesGuids..."));
        Assert.Equal(1, _track.Count(LogLevel.Info, "[LoadTrackSubScenesSystem] Loaded subscenes group, BaseSubScenesGuids"));
    }

    /// <summary>
    /// The two cases hold the same track back for different reasons. With false, WithServices is
    /// never called, so there is no service locator; with true the services are there and the pause
    /// stops the system.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Before_the_service_locator_exists_or_while_paused_no_group_advances(bool pausedWithServices)
    {
        // A using on null is allowed and disposes nothing. Otherwise the pause is held until the
        // method returns.
        using var pause = pausedWithServices ? _track.WithServices().Simulation.Pause.Pause() : null;
        AddTrack(new TrackData { StartEnvironmentSubScenesGuids = [Scene(1, "ground")] });

        _track.Frames(5);

        Assert.Empty(_journal);
        // The bare prefix matches all info lines of the system, so zero means that not even the
        // first group was started.
        Assert.Equal(0, _track.Count(LogLevel.Info, "[LoadTrackSubScenesSystem]"));
    }

    [Fact]
    public void A_track_entity_that_names_no_track_is_reported_once_and_loads_nothing()
    {
        _track.WithServices();
        // The component is present but its Track is null, which is not the same as having no track
        // entity.
        AddTrack(null!);

        // Ten frames let a repeated report show up: an error logged in each update would give a
        // count of 10, not 1.
        _track.Frames(10);

        Assert.Empty(_journal);
        Assert.Equal(1, _track.Count(LogLevel.Error, "[LoadTrackSubScenesSystem] the track entity names no track"));
    }

    [Fact]
    public void The_all_scenes_tag_waits_until_every_automatically_loaded_scene_is_final()
    {
        var scenes = _track.World.GetExistingSystem<SceneSystem>();
        // This scene is marked for automatic loading but has no file. Failure counts as a final
        // state, so it delays the tag by some frames and does not block it for good.
        scenes.LoadSceneAsync(TrackSubSceneLoader.ToSceneId(Missing), autoLoadMarker: true);

        _track.Frames();
        Assert.False(_track.Manager.HasSingleton<AllScenesLoadedTagEcs>());
        _track.FramesUntil(() => _track.Manager.HasSingleton<AllScenesLoadedTagEcs>(), "the tag");

        Assert.Equal(1, _track.Count(LogLevel.Info, $"Subscene final load state: FailedLoadingSceneHeader, guid={Missing}"));
        Assert.Equal(1, _track.Count(LogLevel.Info, "AllScenesLoadedTagEcs created"));
    }

    [Fact]
    public void Without_automatically_loaded_scenes_the_all_scenes_tag_comes_in_the_first_update_with_a_scene()
    {
        _track.Frames();
        Assert.False(_track.Manager.HasSingleton<AllScenesLoadedTagEcs>());

        // Requested without the auto-load marker, so the tag does not wait for it and comes in the
        // next frame although the scene has no file.
        _track.World.GetExistingSystem<SceneSystem>().LoadSceneAsync(TrackSubSceneLoader.ToSceneId(Missing));
        _track.Frames();

        Assert.True(_track.Manager.HasSingleton<AllScenesLoadedTagEcs>());
    }

    [Fact]
    public void A_sub_scene_that_never_loads_is_named_after_the_time_out_once()
    {
        _track.WithServices();
        // A scene that loads and one that cannot share a group, so the warning has to name index 1
        // and leave index 0 out.
        AddTrack(new TrackData { StartEnvironmentSubScenesGuids = [Scene(1, "ground"), Missing] });
        var scenes = _track.World.GetExistingSystem<SceneSystem>();

        // Both background reads end (well within the time-out) before the clock runs on.
        _track.FramesUntil(
            () => _track.Count(LogLevel.Info, "[LoadTrackSubScenesSystem] SubScene StartEnvironmentSubScenesGuids[0] loaded") == 1
                && SceneSystem.IsFinal(scenes.GetSceneState(scenes.FindSceneEntity(TrackSubSceneLoader.ToSceneId(Missing)))),
            "the scenes to load or fail");
        // At 60 frames to the second a time-out of 30 s makes 1830 frames, half a second past the
        // limit. FramesUntil would not do here, as it gives up after 60.
        _track.Frames((int)(TrackSubSceneLoader.TimeOutSeconds * 60) + 30);

        Assert.Empty(_journal);
        Assert.Equal(1, _track.Count(LogLevel.Warning, $"[LoadTrackSubScenesSystem] SubScene StartEnvironmentSubScenesGuids[1] {Missing} not loaded after 30 s: FailedLoadingSceneHeader"));
        // The shorter prefix takes in warnings for any index, so a total of 1 rules out both a
        // repeat and a warning about scene 0.
        Assert.Equal(1, _track.Count(LogLevel.Warning, "[LoadTrackSubScenesSystem] SubScene"));
    }

    /// <summary>
    /// A row holds the key of the main scene, the key of the start scene and the expected lines,
    /// with keys in place of ids. The "error:" entry comes last because the journal is appended to
    /// the log lines. Where "broken" appears twice, both keys stand for one id, so there is no
    /// second attempt and no "loading start data" line.
    /// </summary>
    public static TheoryData<string, string, string[]> BlobFallbacks => new()
    {
        { "main", "start", ["[dbload] try loading main data: main", "[dbload] DataBaseEcs loaded: main"] },
        { "broken", "start", ["[dbload] try loading main data: broken", "[dbload] loading start data: start", "[dbload] DataBaseEcs loaded: start"] },
        { "missing", "start", ["[dbload] try loading main data: missing", "[dbload] loading start data: start", "[dbload] DataBaseEcs loaded: start"] },
        { "nodatabase", "start", ["[dbload] try loading main data: nodatabase", "[dbload] loading start data: start", "[dbload] DataBaseEcs loaded: start"] },
        { "missing", "broken", ["[dbload] try loading main data: missing", "[dbload] loading start data: broken", "[dbload] Failed to load start data", "error: [dbload] Failed to load start data"] },
        { "broken", "broken", ["[dbload] try loading main data: broken", "[dbload] Failed to load start data", "error: [dbload] Failed to load start data"] },
        { "missing", "nodatabase", ["[dbload] try loading main data: missing", "[dbload] loading start data: nodatabase", "[dbload] Failed to load start data, no DataBaseEcs", "error: [dbload] Failed to load start data, no DataBaseEcs"] },
    };

    [Theory]
    [MemberData(nameof(BlobFallbacks))]
    public void The_data_blobs_come_from_the_main_scene_else_the_start_scene_else_the_game_ends_in_panic(string main, string start, string[] expected)
    {
        var data = new BlobTestData();
        if (main == "broken" || start == "broken")
        {
            // Only the main scene bakes the downloaded assets, so only it fails.
            data.Store.Add(new CarData { ChassisMass = 0 }, "broken download", labels: ["data"]);
        }

        // "broken" is the main id again: the bad asset in the store breaks it, not a different
        // scene. As the start key it sends the fallback to that same failing scene.
        var ids = new Dictionary<string, Id128> { ["main"] = Main, ["start"] = Start, ["broken"] = Main, ["missing"] = Missing, ["nodatabase"] = NoDataBase };
        _track.Memory.Add(TrackSubSceneLoader.ToSceneId(NoDataBase), $$"""{ "id": "{{NoDataBase}}", "entities": [ { "name": "empty" } ] }""");
        var mainId = ids[main];
        var startId = ids[start];
        // Built with the fixed Main and Start ids, while the settings below take the ids of the
        // row, so a row can ask for a scene outside this pair.
        var blobScenes = new DataBlobScenes(data.Store, data, Main, Start);
        var system = _track.World.GetExistingSystem<LoadDataBlobsSystem>();
        system.Settings = new GameSettings { BlobSceneGuid = mainId, StartBlobSceneGuid = startId };
        system.BlobScenes = blobScenes;
        _track.WithServices();
        _track.Manager.CreateSingleton(new SpawnPointEcs());

        // Enabled turns false after success and failure alike, so it serves as the end signal for
        // all rows.
        _track.FramesUntil(() => !system.Enabled, "the data-blob load to end");

        // Turns id texts back into keys. Main has to read as "broken" if either key is, since
        // "main" and "broken" share one id.
        var names = new Dictionary<string, string>
        {
            [Main.ToString()] = main == "broken" || start == "broken" ? "broken" : "main",
            [Start.ToString()] = "start",
            [Missing.ToString()] = "missing",
            [NoDataBase.ToString()] = "nodatabase",
        };
        var lines = _track.LogLines.Lines.Select(l => l.Message).Where(m => m.StartsWith("[dbload]", StringComparison.Ordinal))
            .Concat(_journal)
            .Select(m => names.Aggregate(m, (text, name) => text.Replace(name.Key, name.Value, StringComparison.Ordinal)));
        Assert.Equal(expected, lines);
        // The last expected line decides the outcome, so the table needs no column for it.
        var failed = expected[^1].StartsWith("error", StringComparison.Ordinal);
        // Success leaves exactly one database entity, also after a fallback, and failure leaves
        // none.
        Assert.Equal(failed ? 0 : 1, _track.Manager.Query().WithAll<DataBaseEcs>().Build().CalculateEntityCount());
        Assert.Equal(failed, _track.States.IsInPanic);
        // On failure the panic text has to hold the log message, which is the entry before the
        // last, as in "Error: [dbload] Failed to load start data".
        Assert.Equal(failed, _track.Panic.PanicText.Contains("Error: " + expected[^2], StringComparison.Ordinal));
        // This scene loaded and only lacked the database, and the fallback has to leave it loaded.
        if (main == "nodatabase")
        {
            var scenes = _track.World.GetExistingSystem<SceneSystem>();
            Assert.True(scenes.IsSceneLoaded(scenes.FindSceneEntity(TrackSubSceneLoader.ToSceneId(NoDataBase))));
        }
    }

    [Fact]
    public void While_the_start_scene_cannot_be_found_it_is_asked_for_every_update_but_said_only_now_and_then()
    {
        var system = _track.World.GetExistingSystem<LoadDataBlobsSystem>();
        system.Settings = new GameSettings { BlobSceneGuid = Missing, StartBlobSceneGuid = Start };
        _track.Manager.CreateSingleton(new SpawnPointEcs());
        var scenes = _track.World.GetExistingSystem<SceneSystem>();
        var startScene = TrackSubSceneLoader.ToSceneId(Start);
        var requests = 0;

        // The main scene fails on a background thread, in its own real time; count from the fallback on.
        _track.FramesUntil(() => !scenes.FindSceneEntity(startScene).IsNull, "the fallback to the start scene");
        // Without this the first pass of the loop would count the scene entity that the fallback
        // itself created.
        scenes.UnloadScene(scenes.FindSceneEntity(startScene));

        // Whatever asks for the start scene finds it gone again by the next update.
        for (var frame = 0; frame < 12 * 60; frame++)
        {
            // The lookup after each frame counts at most one request. Of 12 * 60 = 720 frames, the
            // bound below allows up to 19 without one.
            _track.Frames();
            var start = scenes.FindSceneEntity(startScene);
            if (!start.IsNull)
            {
                requests++;
                scenes.UnloadScene(start);
            }
        }

        Assert.True(system.Enabled);
        Assert.True(requests > 700, $"{requests} requests");
        // The log is captured from the set-up on, so these three lines include the one written at
        // the fallback before the loop.
        Assert.Equal(3, _track.Count(LogLevel.Info, $"[dbload] loading start data: {Start}"));
    }

    [Fact]
    public void The_data_blobs_load_while_the_race_is_paused_and_before_the_service_locator_exists()
    {
        var data = new BlobTestData();
        var system = _track.World.GetExistingSystem<LoadDataBlobsSystem>();
        system.Settings = new GameSettings { BlobSceneGuid = Main, StartBlobSceneGuid = Start };
        system.BlobScenes = new DataBlobScenes(data.Store, data, Main, Start);
        _track.Manager.CreateSingleton(new SpawnPointEcs());
        // A pause and a world without services are the two conditions that stop the track groups;
        // the blob load has to finish under both at once.
        using var pause = _track.Simulation.Pause.Pause();

        _track.Frames(3);

        Assert.False(system.Enabled);
        Assert.Equal(1, _track.Manager.Query().WithAll<DataBaseEcs>().Build().CalculateEntityCount());
    }

    private Entity AddTrack(TrackData track)
    {
        var entity = _track.Manager.CreateEntity();
        _track.Manager.AddComponent(entity, new TrackDataEcs { Track = track });
        return entity;
    }

    /// <summary>
    /// Registers a one-entity scene file under an id made from n and returns that id. Different
    /// values of n give different ids; using one again would overwrite the earlier file.
    /// </summary>
    private Id128 Scene(uint n, string name)
    {
        var id = new Id128(0x5cee0000 + n, 0, 0, n);
        _track.Memory.Add(TrackSubSceneLoader.ToSceneId(id), $$"""{ "id": "{{id}}", "entities": [ { "name": "{{name}}" } ] }""");
        return id;
    }
}
