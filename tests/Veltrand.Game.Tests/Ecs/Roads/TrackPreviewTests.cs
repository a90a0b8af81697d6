/*
 * Opens track scenes in a game host and checks what the TrackPreview component draws and which
 * entity world it uses. The world depends on when a race becomes the default: if that happens
 * before the scene is loaded, the preview shows the race's world, and if after, it keeps one of
 * its own. The tests set up that order, step the host by hand at 1/60 s with inline background
 * work, and then read child objects, debug lines and services.
 */
using Veltrand.Game.Tests.GamePlay.Services;
using Veltrand.Ecs;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Ecs;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>Each track's scene, as "--scene" opens it, shows the road, walls, ground, markers, spawn grid and racing line.</summary>
public sealed class TrackPreviewTests
{
    [Theory]
    [InlineData("track_canyon")]
    [InlineData("track_harbour")]
    [InlineData("track_tutorial")]
    public void A_track_scene_draws_its_track(string scene)
    {
        // The same DebugLines go to the host and to the preview, so the test can read back what
        // was drawn.
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        host.Scenes.LoadScene(scene);
        var preview = host.Scenes.FindComponent<TrackPreview>()!;
        preview.Lines = lines;
        try
        {
            // Being ready is not enough: the loop also waits for a first magenta line, so that the
            // colours are not counted too early. The test fails if 60 frames do not bring both.
            for (var frame = 0; !(preview.IsReady && lines.Lines.ToArray().Any(l => l.Color == Color.Magenta)); frame++)
            {
                Assert.True(frame < 60, $"{scene} showed no track within 60 frames");
                host.RunFrame(1.0 / 60);
            }

            var meshes = preview.SceneObject.Children.Select(c => c.Name).ToList();
            Assert.Equal(1, meshes.Count(n => n == "road"));
            Assert.Equal(2, meshes.Count(n => n == "wall"));
            Assert.Contains("box", meshes);
            // Four of the counts are exact, so a line drawn twice or left out fails the test;
            // magenta has only a lower bound.
            var colors = lines.Lines.ToArray().GroupBy(l => l.Color).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(3, colors[Color.Green]);
            Assert.Equal(3, colors[Color.White]);
            Assert.Equal(3, colors[Color.Cyan]);
            Assert.Equal(15, colors[Color.Yellow]);
            Assert.True(colors[Color.Magenta] > 20);
        }
        finally
        {
            // Runs after a failed assertion too, and before the using disposes the host.
            host.Scenes.Dispose();
        }
    }

    [Fact]
    public void In_a_running_race_the_scene_draws_the_race_worlds_track_and_cars_and_leaves_that_world_alone()
    {
        using var race = new TrackTestWorld();
        race.AddRoad(Veltrand.Ecs.Roads.CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(System.Numerics.Vector3.Zero, 2, 100f), 20f, 14f, 1f, 60f));
        // The singleton lookup finds the road entity added just above, so AddRoad has to come
        // first.
        race.Manager.AddComponent<Veltrand.Ecs.Core.Systems.ConstructRoadSystem.RoadPatchedTagEcs>(race.Manager.Query().WithAll<RoadEcs>().Build().GetSingletonEntity());
        var spawn = race.Manager.CreateEntity();
        race.Manager.AddComponent(spawn, new Veltrand.Ecs.Core.Components.SpawnPointEcs());
        race.Manager.AddComponent(spawn, new Veltrand.Engine.Entities.Transforms.LocalToWorld { Value = System.Numerics.Matrix4x4.Identity });
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        // Has to come before LoadScene, or the preview would make a world of its own, as in the
        // next test.
        race.Simulation.Race.MakeDefault();
        var lines = new DebugLines();
        // The host has an inner block so that it is disposed while the race is still alive. The
        // last assertion can then tell whether the preview took the race world down with it.
        using (var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline))
        {
            host.Scenes.LoadScene("track_tutorial");
            var preview = host.Scenes.FindComponent<TrackPreview>()!;
            preview.Lines = lines;
            host.RunFrame(1.0 / 60);

            Assert.Same(race.World, preview.World);
            Assert.True(preview.IsReady);
            // The host has run one frame and the race's count is still 0: the preview reads that
            // world but does not step it.
            Assert.Equal(0, race.World.FrameCount);

            // The player sees the race's cars, and no spawn marks of the preview under them.
            Assert.Same(race.World, preview.SceneObject.Find("cars")!.GetComponent<EntityWorldView>()!.World);
            Assert.DoesNotContain(lines.Lines.ToArray(), l => l.Color == Color.Yellow || l.Color == Color.Cyan);
        }

        Assert.False(race.World.IsDisposed);
    }

    [Fact]
    public void A_preview_beside_a_race_world_runs_its_own_world_and_each_reads_its_own_services()
    {
        // The length of -1 marks the race's own statistics, so a value written there by the
        // preview's track would show.
        var raceStats = LoneRaceStats.Make(-1f);
        // The probe and raceStats are given to the race world alone, so the probe must see this
        // very instance.
        using var race = new SimulationTestWorld(new RaceWorldOptions { ExtraSystems = [new StatsProbe()], Bindings = b => b.BindInstance(raceStats) }).WithServices();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines(), work: BackgroundWork.Inline);
        host.Scenes.LoadScene("track_tutorial");
        var preview = host.Scenes.FindComponent<TrackPreview>()!;

        // The race becomes the default world only now, so the preview keeps a world of its own.
        race.Race.MakeDefault();
        try
        {
            for (var frame = 0; !preview.IsReady; frame++)
            {
                Assert.True(frame < 60, "the preview showed no track within 60 frames");
                // The race steps first and the preview second, so a slot shared by both worlds
                // would hold the preview's locator when the loop ends.
                race.Frames();
                host.RunFrame(1.0 / 60);
            }

            // The preview ran last, and the race's own slot still holds the race's locator.
            var raceLocator = InjectedServicesAccess.For(race.World);
            Assert.Same(race.Container, race.Manager.GetComponent<ServiceLocatorEcs>(raceLocator).Container);
            Assert.NotSame(race.World, preview.World);
            Assert.Same(race.World, DefaultWorld.Current);
            var previewLocator = InjectedServicesAccess.For(preview.World!);
            var previewStats = preview.World!.EntityManager.GetComponent<ServiceLocatorEcs>(previewLocator).Container!.Resolve<RaceStats>();
            // The preview's own container holds the length of the loaded track, while the race's
            // instance must still say -1.
            Assert.True(previewStats.TrackLength > 500f, $"the preview's track is {previewStats.TrackLength} m");
            Assert.Equal(-1f, raceStats.TrackLength);
            Assert.All(race.World.GetExistingSystem<StatsProbe>().Seen, seen => Assert.Same(raceStats, seen));
            // Assert.All passes on an empty list, so this makes sure that the probe ran at all.
            Assert.NotEmpty(race.World.GetExistingSystem<StatsProbe>().Seen);
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }

    /// <summary>Records the race statistics its world's locator serves, every frame.</summary>
    [DisableAutoCreation]
    private sealed class StatsProbe : SystemBase
    {
        public List<RaceStats?> Seen { get; } = [];

        /// <summary>
        /// Looks the service up anew in each update, so a wrong locator in a single frame would
        /// still show in Seen.
        /// </summary>
        protected override void OnUpdate() => Seen.Add(this.GetService<RaceStats>());
    }
}
