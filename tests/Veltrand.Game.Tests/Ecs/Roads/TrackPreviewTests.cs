using Veltrand.Ecs;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.Ecs;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>Each track's scene, as "--scene" opens it, shows the road, walls, ground, markers, spawn grid and racing line.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class TrackPreviewTests
{
    [Theory]
    [InlineData("track_canyon")]
    [InlineData("track_harbour")]
    [InlineData("track_tutorial")]
    public void A_track_scene_draws_its_track(string scene)
    {
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        host.Scenes.LoadScene(scene);
        var preview = host.Scenes.FindComponent<TrackPreview>()!;
        preview.Lines = lines;
        try
        {
            for (var frame = 0; !(preview.IsReady && lines.Lines.ToArray().Any(l => l.Color == Color.Magenta)); frame++)
            {
                Assert.True(frame < 60, $"{scene} showed no track within 60 frames");
                host.RunFrame(1.0 / 60);
            }

            var meshes = preview.SceneObject.Children.Select(c => c.Name).ToList();
            Assert.Equal(1, meshes.Count(n => n == "road"));
            Assert.Equal(2, meshes.Count(n => n == "wall"));
            Assert.Contains("box", meshes);
            var colors = lines.Lines.ToArray().GroupBy(l => l.Color).ToDictionary(g => g.Key, g => g.Count());
            Assert.Equal(3, colors[Color.Green]);
            Assert.Equal(3, colors[Color.White]);
            Assert.Equal(3, colors[Color.Cyan]);
            Assert.Equal(15, colors[Color.Yellow]);
            Assert.True(colors[Color.Magenta] > 20);
        }
        finally
        {
            host.Scenes.Dispose();
            InjectedServicesAccess.InjectedServicesEntity = Entity.Null;
        }
    }

    [Fact]
    public void In_a_running_race_the_scene_draws_the_race_worlds_track_and_leaves_that_world_alone()
    {
        using var race = new TrackTestWorld();
        race.AddRoad(Veltrand.Ecs.Roads.CarSplineUtils.ConstructRoadBlob(RoadSplineBuilder.Straight(System.Numerics.Vector3.Zero, 2, 100f), 20f, 14f, 1f, 60f));
        race.Manager.AddComponent<Veltrand.Ecs.Core.Systems.ConstructRoadSystem.RoadPatchedTagEcs>(race.Manager.Query().WithAll<RoadEcs>().Build().GetSingletonEntity());
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        DefaultWorld.Current = race.World;
        try
        {
            using (var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines()))
            {
                host.Scenes.LoadScene("track_tutorial");
                var preview = host.Scenes.FindComponent<TrackPreview>()!;
                host.RunFrame(1.0 / 60);

                Assert.Same(race.World, preview.World);
                Assert.True(preview.IsReady);
                Assert.Equal(0, race.World.FrameCount);
            }

            Assert.False(race.World.IsDisposed);
        }
        finally
        {
            DefaultWorld.Current = null;
        }
    }
}
