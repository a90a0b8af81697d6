/*
 * Lets the canyon scene drive its car and follows one nitro burn from start to end while
 * collecting the gears used. The first loop reads gear, nitro tag and speed cap after each frame
 * and stops when the burn is over; a few more frames then bring the overlay up to date. The final
 * checks look at the collected values, the overlay's text and the debug lines, which host and
 * scene write to one shared list.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene car-test/canyon": a starter car on the canyon's start, driven by pedals, steering demand and a nitro request.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class CarDriveSceneTests
{
    [Fact]
    public void The_car_climbs_its_gears_and_its_nitro_fires_raises_the_cap_and_runs_out_with_the_overlay_showing_it()
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("car-test/canyon");
            var scene = host.Scenes.FindComponent<CarDriveScene>()!;
            scene.Lines = lines;
            var gears = new HashSet<int>();
            var boosted = false;
            var spent = false;
            // The loop allows 720 frames, 12 s, for the car to be built, shift up and use up its
            // nitro.
            for (var frame = 0; frame < 12 * 60 && !spent; frame++)
            {
                host.RunFrame(1.0 / 60);
                if (scene.DrivenCar.IsNull)
                {
                    continue;
                }

                var m = scene.World!.EntityManager;
                gears.Add(m.GetComponent<GearInfoEcs>(scene.DrivenCar).Gear);
                var burning = m.HasComponent<NitroActivatedTagEcs>(scene.DrivenCar);
                var cap = m.GetComponent<MaxSpeedMultEcs>(scene.DrivenCar).Value;
                // Latches once the tag and a cap above 1 are seen in the same frame, and stays
                // true afterwards.
                boosted |= burning && cap > 1f;
                // No tag and a cap of 1 is also the state before the nitro fires, so it counts as
                // spent only after a boost. The cap has to return to exactly 1.
                spent = boosted && !burning && cap == 1f;
            }

            for (var frame = 0; frame < 6; frame++)
            {
                host.RunFrame(1.0 / 60); // the overlay is rebuilt every sixth frame
            }

            // The gears seen must include 1, 2 and 3; further ones are allowed.
            Assert.Superset(new HashSet<int> { 1, 2, 3 }, gears);
            Assert.True(boosted, "nitro never raised the top speed");
            Assert.True(spent, "the nitro did not run out");
            Assert.Matches(@"gear \d+  factor \d\.\d\d  \d+ rpm\nspeed \d+ km/h", scene.OverlayText);
            Assert.Contains("nitro ", scene.OverlayText);
            Assert.Contains("max speed x1.00", scene.OverlayText);
            Assert.True(scene.Preview!.IsReady);
            Assert.Equal(12, lines.Lines.ToArray().Count(l => l.Color == Color.Cyan && l.DepthTest == false));
        }
        finally
        {
            // Runs even when a check fails, and ahead of the host's own disposal at the end of the
            // method.
            host.Scenes.Dispose();
        }
    }
}
