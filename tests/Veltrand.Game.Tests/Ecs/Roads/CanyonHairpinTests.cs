/*
 * Runs the canyon scene without a window and records, frame by frame, where the scripted car is
 * and how it moves until it is well past the first hairpin. The checks come after the run and work
 * on the recorded samples: drifting inside the turn, no drifting outside it, staying within the
 * road's edges and bounded turn rates. The scene supplies both the car and the hairpin, so
 * sampling waits until the car exists.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Physics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>
/// "--scene car-test/canyon" headless: the scripted car follows the road to the first hairpin and the drift assist
/// takes it through, as the window shows it.
/// </summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class CanyonHairpinTests
{
    // The drifting tag follows the steering one step late; a few metres at each end of the turn are its margin.
    private const float Margin = 5f;

    [Fact]
    public void The_car_drifts_through_the_first_hairpin_and_out_of_it_on_the_road_its_turn_rates_held_within_3_rad_s()
    {
        DataFixtures.UseStarterData();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines(), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("car-test/canyon");
            var scene = host.Scenes.FindComponent<CarDriveScene>()!;
            var samples = new List<(float Distance, bool Drifting, float Lateral, float Left, float Right, Vector3 Rates)>();
            // At most 2400 frames, 40 s of driving; the loop normally ends earlier, 60 m after the
            // turn, which leaves samples of the way out.
            for (var frame = 0; frame < 40 * 60; frame++)
            {
                host.RunFrame(1.0 / 60);
                if (scene.DrivenCar.IsNull)
                {
                    continue;
                }

                var manager = scene.World!.EntityManager;
                var car = scene.DrivenCar;
                var distance = manager.GetComponent<ScriptedControlsEcs>(car).RoadDistance;
                var road = manager.GetSingleton<RoadEcs>().RoadBlob.Value.EvaluateFrameOnCurve(distance);
                // Signed offset from the road's centre line, positive to the right, which is why
                // it is later compared with the range from -Left to Right.
                var lateral = Vector3.Dot(manager.GetComponent<LocalToWorld>(car).Position - road.Position, road.RightDir);
                samples.Add((distance, manager.HasComponent<DriftingTagEcs>(car), lateral, road.LeftExtent, road.RightExtent, manager.GetComponent<PhysicsVelocity>(car).Angular));
                if (scene.Hairpin is { } turn && distance > turn.To + 60)
                {
                    break;
                }
            }

            var hairpin = Assert.IsType<RoadTurn>(scene.Hairpin);
            Assert.Equal(1f, hairpin.TurnDir);
            // An arc of 22 m radius over 170° is about 65 m long, the middle of the allowed range.
            Assert.InRange(hairpin.To - hairpin.From, 50f, 80f); // the canyon's first hairpin: 22 m round 170°
            Assert.True(samples[^1].Distance > hairpin.To + 60, $"the car stopped at {samples[^1].Distance:0} m, the hairpin ends at {hairpin.To:0} m");

            // Samples within 5 m of either end of the turn belong to neither check, so the tag may
            // change anywhere in those bands.
            var through = samples.Where(s => s.Distance > hairpin.From + Margin && s.Distance < hairpin.To - Margin).ToList();
            // A check over all items passes on an empty list, so this makes sure there is
            // something to check.
            Assert.NotEmpty(through);
            Assert.All(through, s => Assert.True(s.Drifting, $"not drifting at {s.Distance:0} m"));
            Assert.All(samples.Where(s => s.Distance < hairpin.From - Margin || s.Distance > hairpin.To + Margin), s => Assert.False(s.Drifting, $"drifting at {s.Distance:0} m"));
            Assert.All(samples, s => Assert.InRange(s.Lateral, -s.Left, s.Right));
            // The limit holds for each axis on its own, not for the length of the vector.
            Assert.All(samples, s => Assert.True(MathF.Abs(s.Rates.X) <= 3f && MathF.Abs(s.Rates.Y) <= 3f && MathF.Abs(s.Rates.Z) <= 3f, $"{s.Rates} rad/s at {s.Distance:0} m"));
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
