/*
 * Runs the shipped track content through the real loading path and checks what comes out. One test
 * loads each track that a race names and inspects its events, log, road width, length, spawn
 * points and racing line; another loads each track twice and compares the frames in which its
 * scenes arrive. A third regenerates the track files from their descriptions and compares them
 * with those on disk. The helpers at the end walk the racing line point by point and project each
 * point onto the measured road.
 */
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.MonoAuthoring;
using Veltrand.Tools.Tracks;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>Every starter track the races name loads headless into a measured road with a racing line inside it.</summary>
public sealed class StarterTracksTests
{
    /// <summary>
    /// Static initialisers run in textual order, so Root must stay above Content, which is built
    /// from it.
    /// </summary>
    private static readonly string Root = DataFolders.FindRepositoryRoot(AppContext.BaseDirectory)!;
    private static readonly string Content = Path.Combine(Root, "content");

    /// <summary>
    /// Several races may share a track, so ids are made distinct and each track is tested once.
    /// Ordinal sorting keeps the order of cases the same under any culture.
    /// </summary>
    public static TheoryData<string> RaceTracks()
    {
        var store = DesignDataStore.Create(Path.Combine(Content, "data"));
        var data = new TheoryData<string>();
        foreach (var name in store.LoadAll<RaceData>(["data"]).Select(r => r.Track.Guid.ToString()).Distinct().Order(StringComparer.Ordinal))
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(RaceTracks))]
    public void A_starter_track_loads_in_order_with_its_road_measured_its_length_set_and_its_racing_line_inside_the_road(string key)
    {
        var store = DesignDataStore.Create(Path.Combine(Content, "data"));
        var track = store.Load<TrackData>(key)!;
        var title = track.Title;
        using var world = new TrackTestWorld(new EntitySceneCatalog(Path.Combine(Content, "entities"))).WithServices();
        var settings = store.LoadAll<GameSettings>(["data"]).Single();
        var blobs = world.World.GetExistingSystem<LoadDataBlobsSystem>();
        // Settings and blob scenes are handed over before the first frame, so the system finds
        // them when it first updates.
        blobs.Settings = settings;
        blobs.BlobScenes = DataBlobScenes.FromSettings(store, EntityTemplateIndex.FromFolder(Path.Combine(Content, "entities")), settings);
        var events = new List<string>();
        // Both subscriptions come before the track entity exists, so no event can be missed and
        // the list shows their true order.
        world.Simulation.Broker.Subscribe<RaceBasicSubScenesLoadedGameEvent>(_ => events.Add("basic"));
        world.Simulation.Broker.Subscribe<RaceAllSubScenesLoadedGameEvent>(_ => events.Add("all"));
        var entity = world.Manager.CreateEntity();
        world.Manager.AddComponent(entity, new TrackDataEcs { Track = track });

        // The events alone are not enough: track length, racing line and data blobs are produced
        // by other steps and may be ready later. Waiting for all of them keeps the assertions
        // below from reading a half-loaded world.
        world.FramesUntil(() => events.Count == 2 && world.Manager.HasSingleton<TrackLengthEcs>() && world.Manager.HasSingleton<OptimalRoadEcs>() && !blobs.Enabled, $"{title} to load");

        Assert.Equal(["basic", "all"], events);
        Assert.Equal(1, world.Count(LogLevel.Info, $"[dbload] DataBaseEcs loaded: {settings.BlobSceneGuid}"));
        // Any line above or below Info fails the test, which includes the warnings for missing
        // ground, walls or markers.
        Assert.Empty(world.LogLines.Lines.Where(l => l.Level != LogLevel.Info).Select(l => l.Message));
        var road = world.Road;
        var length = world.Manager.GetSingleton<TrackLengthEcs>().Value;
        Assert.True(length > 500f, $"{title} is {length} m long");
        Assert.Equal(length, world.Stats.TrackLength);
        // The sum of both sides is checked, since the road's line need not run midway between the
        // walls.
        Assert.All(road.Knots.ToArray(), k => Assert.InRange(k.LeftExtent + k.RightExtent, 12f, 17f));
        Assert.Equal(6, world.Manager.Query().WithAll<SpawnPointEcs>().Build().CalculateEntityCount());
        Assert.Equal(1, world.Manager.Query().WithAll<SpawnPointEcs, PlayerTagEcs>().Build().CalculateEntityCount());
        AssertLineInsideRoad(world.Manager.GetSingleton<OptimalRoadEcs>().RoadBlob.Value, road);
    }

    [Theory]
    [MemberData(nameof(RaceTracks))]
    public void Streamed_inline_every_sub_scene_of_a_starter_track_arrives_in_the_same_frame_in_two_runs(string key)
    {
        var first = ArrivalFrames(key);
        // The whole map is compared, so a scene that arrives one frame later, ends in another
        // state or is missing from one run fails the test.
        Assert.Equal(first, ArrivalFrames(key));

        // The track's four groups and the main data-blob scene, each arrived in full.
        Assert.Equal(5, first.Count);
        Assert.All(first.Values, a => Assert.Equal(SceneStreamingState.LoadedSuccessfully, a.State));
    }

    /// <summary>The frame in which each scene the track's race world asked for became final, by scene id.</summary>
    private static Dictionary<UInt128, (long Frame, SceneStreamingState State)> ArrivalFrames(string key)
    {
        var store = DesignDataStore.Create(Path.Combine(Content, "data"));
        // Both the store and the race get inline work, and the seed is fixed. Work on other
        // threads could finish in a different frame from run to run and make the comparison
        // meaningless.
        store.Work = BackgroundWork.Inline;
        using var race = RaceWorldBuilder.Build(RaceWorldOptions.FromContentFolder(Content, store) with
        {
            Simulation = SimulationSettings.Defaults(),
            Seed = 7,
            Work = BackgroundWork.Inline,
        });
        var manager = race.World.EntityManager;
        manager.AddComponent(manager.CreateEntity(), new TrackDataEcs { Track = store.Load<TrackData>(key)! });
        var all = false;
        using var subscription = race.Broker.Subscribe<RaceAllSubScenesLoadedGameEvent>(_ => all = true);
        var scenes = manager.Query().WithAll<SceneReference>().Build();
        var arrivals = new Dictionary<UInt128, (long, SceneStreamingState)>();
        // The limit is 120 frames, or 2 s of game time. The flag is tested at the head of the
        // loop, so the scenes are still scanned in the frame that raises the event.
        for (var frame = 1; frame <= 120 && !all; frame++)
        {
            race.Frame(1.0 / 60);
            foreach (var scene in scenes.ToEntityArray())
            {
                var reference = manager.GetComponent<SceneReference>(scene);
                if (SceneSystem.IsFinal(reference.State))
                {
                    // A final scene is seen again in each later frame; TryAdd keeps the first
                    // frame, which is the arrival. The state is stored too, so the caller can tell
                    // success from another final state.
                    arrivals.TryAdd(reference.Id, (frame, reference.State));
                }
            }
        }

        Assert.True(all, "the track's sub-scenes did not all load within 120 frames");
        return arrivals;
    }

    [Theory]
    [InlineData("canyon")]
    [InlineData("harbour")]
    [InlineData("tutorial")]
    public void The_shipped_track_files_are_what_their_descriptions_generate(string name)
    {
        var description = TrackDescription.Read(Path.Combine(Root, "tools", "Veltrand.Tools", "Tracks", name + ".json"));
        var shipped = Path.Combine(Content, "entities", "tracks", name);
        var ids = Directory.GetFiles(shipped).Order(StringComparer.Ordinal).ToArray();
        var writer = new TrackWriter(description);
        // The ids are read from the shipped files and passed back in, so that the generated text
        // can match to the letter. A change to the writer or a description therefore needs the
        // shipped files regenerated.
        var files = writer.Write(Id(shipped, "start-environment"), Id(shipped, "blocks"), Id(shipped, "base"), Id(shipped, "other-environment"));

        // The count makes sure that the folder holds no further file that the comparison below
        // would not look at.
        Assert.Equal(4, ids.Length);
        Assert.All(files, f => Assert.Equal(f.Text, File.ReadAllText(Path.Combine(shipped, f.File))));
        Assert.All(writer.Terrain.Images(), i => Assert.True(i.Png.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(Content, i.Path))), $"{i.Path} differs from what {name}'s description generates"));
    }

    private static Veltrand.Core.Data.Id128 Id(string folder, string file)
    {
        // A missing "id" property throws here, so a malformed file fails the test at once.
        using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, file + ".json")));
        return Veltrand.Core.Data.Id128.Parse(document.RootElement.GetProperty("id").GetString());
    }

    /// <summary>
    /// The line's corners run in road order, every arc is real, points sampled along the line lie within the
    /// measured road with room for a car, and every real turn (more than 30 degrees of arc) is driven
    /// outside-inside-outside: its middle lies towards the turn's inside, at least 2 m inside of where it begins and ends.
    /// </summary>
    private static void AssertLineInsideRoad(OptimalRoadBlob line, RoadBlob road)
    {
        var corners = line.Corners.ToArray();
        Assert.NotEmpty(corners);
        Assert.Equal(corners.OrderBy(c => c.ApexPos.Distance), corners);
        var segments = line.Segments.ToArray();
        // Segments run one ahead of corners: segment i belongs to corner i - 1. The first and last
        // segments have no such demand on them, so the slice leaves them out.
        Assert.All(segments[1..^1], s => Assert.True(s.Arc.Radius > 0f && s.Arc.Sweep != 0f));
        for (var i = 0; i < segments.Length; i++)
        {
            var arc = segments[i].Arc;
            // Eleven points cover the arc with both its ends. A radius of 0 fails the loop
            // condition at once, so a segment without an arc is skipped.
            for (var k = 0; k <= 10 && arc.Radius > 0f; k++)
            {
                var angle = arc.StartAngle + (arc.Sweep * k / 10f);
                AssertOnRoad(road, arc.Center + (arc.Radius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle))), $"arc {i}");
            }

            if (MathF.Abs(arc.Sweep) > float.DegreesToRadians(30f))
            {
                // Right of the road is positive; a right turn's inside is its right.
                var inward = corners[i - 1].TurnDir;
                // Multiplying by the turn direction makes positive mean towards the inside for
                // both kinds of turn: in a left turn, a point 3 m left of the line has shift -3
                // and gives -1 * -3 = 3.
                float Inside(float fraction)
                {
                    var angle = arc.StartAngle + (arc.Sweep * fraction);
                    return inward * AssertOnRoad(road, arc.Center + (arc.Radius * new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle))), $"arc {i}");
                }

                // The middle must lie on the inner half of the road and beat both ends by 2 m.
                // Values of -3, 1 and -2 pass; -1, 0.5 and -1 fail, as the middle gains just 1.5
                // m.
                var apex = Inside(0.5f);
                Assert.True(apex > 0f && apex >= Inside(0f) + 2f && apex >= Inside(1f) + 2f, $"arc {i} runs {Inside(0f):0.0}, {apex:0.0}, {Inside(1f):0.0} m towards the inside of its turn");
            }

            if (i < segments.Length - 1)
            {
                // The links between arcs are straight, so 21 evenly spaced points from one exit to
                // the next entry stand for them. The last segment has no successor.
                for (var k = 0; k <= 20; k++)
                {
                    AssertOnRoad(road, Vector3.Lerp(segments[i].ExitPoint, segments[i + 1].EnterPoint, k / 20f), $"link {i}");
                }
            }
        }
    }

    /// <summary>The point's shift to the right of the road's line; it must leave <see cref="CarRoom"/> to both walls.</summary>
    private static float AssertOnRoad(RoadBlob road, Vector3 point, string where)
    {
        var pos = road.GetNearestPoint(point, out _);
        Assert.True(pos is not null, $"{where}: {point} is off the road");
        var frame = road.EvaluateFrameOnCurve(pos.Value.Distance);
        // The dot product with the right direction gives a signed shift, positive to the right.
        // With extents of 7 m on both sides and 1.5 m of room, shifts from -5.5 to 5.5 are
        // accepted.
        var shift = Vector3.Dot(point - frame.Position, frame.RightDir);
        Assert.True(shift <= frame.RightExtent - CarRoom && -shift <= frame.LeftExtent - CarRoom, $"{where}: {point} lies {shift:0.0} m across the road at {pos.Value}, within {CarRoom} m of its extents {frame.LeftExtent:0.0}/{frame.RightExtent:0.0}");
        return shift;
    }

    // Half a car's width and a little more.
    private const float CarRoom = 1.5f;
}
