using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene race_tutorial": the tutorial track's street-cup field counts down and starts, the camera on the player's car.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceSceneTests
{
    [Fact]
    public void The_field_spawns_counts_down_and_starts_with_the_overlay_following_the_race()
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race_tutorial");
            var scene = host.Scenes.FindComponent<RaceScene>()!;
            scene.Lines = lines;
            var phases = new List<RaceSessionPhase>();
            for (var frame = 0; frame < 8 * 60 && scene.Race?.Session.Phase != RaceSessionPhase.Race; frame++)
            {
                host.RunFrame(1.0 / 60);
                if (scene.Race is { Session.Phase: var phase } && (phases.Count == 0 || phases[^1] != phase))
                {
                    phases.Add(phase);
                }
            }

            for (var frame = 0; frame < 6; frame++)
            {
                host.RunFrame(1.0 / 60); // the overlay is rebuilt every sixth frame
            }

            Assert.Equal([RaceSessionPhase.Loading, RaceSessionPhase.Countdown, RaceSessionPhase.Race], phases);
            Assert.Equal(6, scene.Race!.World.EntityManager.Query().WithAll<CarEcs>().Build().CalculateEntityCount());
            Assert.Matches(@"^race  place [1-6]/6\n\d+ m along the road  \d+ km/h  nitro \d+\.\d s$", scene.OverlayText);
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
