using System.Globalization;
using System.Numerics;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Content;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Data;
using Veltrand.GamePlay.Data.So;
using Veltrand.GamePlay.MonoAuthoring;

using Veltrand.GamePlay.Services;

namespace Veltrand.Tools.Content;

/// <summary>
/// What a race needs of a track's ground, checked on the track as the race loads it (its start environment, blocks
/// and base, baked, with their colliders): every spawn point finds ground within the landing ray's reach and lies
/// on the road before the finish, and all along the road's centre line, where a lost player is put back, the
/// ground is just under the line: a car set there stands on the road, not in it, and not above it.
/// </summary>
public sealed class TrackGroundRule : IContentRule
{
    /// <summary>Metres between two checked points of the centre line.</summary>
    public const float Step = 5f;

    /// <summary>Highest the ground may stand above the centre line: our chassis clear their origin by 0.1 m.</summary>
    public const float MostAbove = 0.05f;

    /// <summary>Lowest the ground may lie under the centre line: the wheels still reach it.</summary>
    public const float MostBelow = 0.3f;

    private const int MaxFrames = 60;
    private static readonly string[] Data = ["data"];

    public string Description => "track ground: spawn points land on ground before the finish; a car on the centre line stands on the road";

    public void Check(ContentSet content, List<ContentProblem> problems)
    {
        if (!Directory.Exists(content.Data) || !Directory.Exists(content.Entities) || content.ReadProblems.Count > 0)
        {
            return;
        }

        var store = content.Store;
        var settings = new SimulationSettings(
            store.LoadAll<GameSettings>(Data).FirstOrDefault() ?? new(),
            store.LoadAll<CarSettings>(Data).FirstOrDefault() ?? new(),
            store.LoadAll<DriftSettings>(Data).FirstOrDefault() ?? new(),
            store.LoadAll<BotSettings>(Data).FirstOrDefault() ?? new(),
            store.LoadAll<CarBuilderSettings>(Data).FirstOrDefault() ?? new(),
            store.LoadAll<CarControlSettings>(Data).FirstOrDefault() ?? new());
        ContentSceneSource catalog;
        try
        {
            // The downloaded set's tracks stream as the game streams them: that set first, then the shipped scenes.
            catalog = new ContentSceneSource(new EntitySceneCatalog(content.Entities));
            var downloaded = Path.Combine(content.RemoteEntities, EcsContentDownloadService.ContentSet);
            if (Directory.Exists(downloaded))
            {
                catalog.UseDownloaded(downloaded);
            }
        }
        catch (Exception e) when (e is EntitySceneException or IOException or System.Text.Json.JsonException)
        {
            // The entity rule names a broken scene.
            return;
        }

        foreach (var track in store.LoadAll<TrackData>(Data).Where(t => t.IsEnabled))
        {
            try
            {
                CheckTrack(content, catalog, settings, track, problems);
            }
            catch (Exception e) when (e is EntitySceneException or IOException or InvalidOperationException or ArgumentException)
            {
                problems.Add(new ContentProblem(FileOf(store, track), null, $"the track does not load for its ground check: {e.Message}"));
            }
        }
    }

    private static void CheckTrack(ContentSet content, IEntitySceneSource catalog, SimulationSettings settings, TrackData track, List<ContentProblem> problems)
    {
        var ids = track.StartEnvironmentSubScenesGuids.Concat(track.BlocksSubScenesGuids).Concat(track.BaseSubScenesGuids).Select(TrackSubSceneLoader.ToSceneId).ToList();
        var file = track.BaseSubScenesGuids.Length > 0 ? catalog.Describe(TrackSubSceneLoader.ToSceneId(track.BaseSubScenesGuids[0])) : FileOf(content.Store, track);

        // The race world logs as a race does; what it reports as errors are the track's problems.
        var log = new CapturingLogSink();
        using var scope = Log.BeginScope(log);
        try
        {
            CheckLoaded(catalog, settings, track, ids, file, problems);
        }
        finally
        {
            problems.AddRange(log.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => new ContentProblem(file, null, l.Message)));
        }
    }

    private static void CheckLoaded(IEntitySceneSource catalog, SimulationSettings settings, TrackData track, List<UInt128> ids, string file, List<ContentProblem> problems)
    {
        using var race = RaceWorldBuilder.Build(new RaceWorldOptions
        {
            Name = $"ground check of '{track.Name}'",
            Content = new EntityContent(new ComponentTypeRegistry(typeof(RaceWorldOptions).Assembly), new BlobStore(), catalog),
            Simulation = settings,
            Seed = 1,
            Work = BackgroundWork.Inline,
        });
        var world = race.World;
        var manager = world.EntityManager;
        world.GetExistingSystem<LoadDataBlobsSystem>().Enabled = false;
        var loader = world.GetExistingSystem<SceneSystem>();
        var scenes = ids.Select(id => loader.LoadSceneAsync(id)).ToList();
        var roads = manager.Query().WithAll<RoadEcs>().Build();
        var finishes = manager.Query().WithAll<RaceFinishPointEcs>().Build();
        var physics = manager.Query().WithAll<PhysicsWorldSingleton>().Build();
        for (var i = 0; i < MaxFrames && !(scenes.All(s => SceneSystem.IsFinal(loader.GetSceneState(s))) && !roads.IsEmpty && !finishes.IsEmpty && !physics.IsEmpty); i++)
        {
            race.Frame(1.0 / 60.0);
        }

        if (scenes.FirstOrDefault(s => !loader.IsSceneLoaded(s)) is var failed && failed != Entity.Null || roads.IsEmpty || finishes.IsEmpty)
        {
            problems.Add(new ContentProblem(file, null, "the track's road, finish or sub-scenes did not load for its ground check"));
            return;
        }

        // One more step, so the physics world holds every collider of the loaded scenes.
        race.Frame(1.0 / 60.0);
        var road = roads.GetSingleton<RoadEcs>().RoadBlob.Value;
        var finish = finishes.GetSingleton<RaceFinishPointEcs>().Position.Distance;
        var ground = physics.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var filter = new CollisionFilter(uint.MaxValue, manager.GetSingleton<GameSettingsEcs>().GroundLayerMask, 0);
        CheckSpawnPoints(manager, road, finish, ground, filter, file, problems);
        CheckCentreLine(road, ground, filter, file, problems);
    }

    private static void CheckSpawnPoints(EntityManager manager, RoadBlob road, float finish, PhysicsWorld ground, CollisionFilter filter, string file, List<ContentProblem> problems)
    {
        foreach (var point in manager.Query().WithAll<SpawnPointEcs, LocalToWorld>().Build().ToEntityArray())
        {
            var p = manager.GetComponent<LocalToWorld>(point).Position;
            if (!ground.CastRay(new RaycastInput(p + new Vector3(0f, 5f, 0f), p - new Vector3(0f, 10f, 0f), filter), out _))
            {
                problems.Add(new ContentProblem(file, null, Text($"the spawn point at {p} finds no ground from 5 m above to 10 m below it: its car would keep the authored height")));
            }

            if (road.GetNearestPoint(p, out _) is not { } on)
            {
                problems.Add(new ContentProblem(file, null, Text($"the spawn point at {p} is off the road")));
            }
            else if (on.Distance >= finish)
            {
                problems.Add(new ContentProblem(file, null, Text($"the spawn point at {p} lies {on.Distance:0.#} m along the road, not before the finish at {finish:0.#} m")));
            }
        }
    }

    // The first point that fails is enough to name: the rest of a bad stretch fails the same way.
    private static void CheckCentreLine(RoadBlob road, PhysicsWorld ground, CollisionFilter filter, string file, List<ContentProblem> problems)
    {
        for (var d = 0f; d <= road.RoadLength; d += Step)
        {
            var p = road.EvaluateFrameOnCurve(d).Position;
            if (!ground.CastRay(new RaycastInput(p + new Vector3(0f, 2f, 0f), p - new Vector3(0f, 3f, 0f), filter), out var hit))
            {
                problems.Add(new ContentProblem(file, null, Text($"no ground under the road's centre line at {d:0.#} m ({p}): a car put back there would fall")));
                return;
            }

            var above = hit.Position.Y - p.Y;
            if (above > MostAbove || above < -MostBelow)
            {
                var where = above > 0 ? $"{above:0.##} m above" : $"{-above:0.##} m below";
                problems.Add(new ContentProblem(file, null, Text($"the ground stands {where} the road's centre line at {d:0.#} m ({p}): a car put back there would not stand on the road")));
                return;
            }
        }
    }

    private static string FileOf(Veltrand.Engine.Assets.FileAssetStore store, Veltrand.Core.Data.DataObject asset) => store.FindHeader(asset.GuidString)?.FilePath ?? asset.Name;

    private static string Text(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
