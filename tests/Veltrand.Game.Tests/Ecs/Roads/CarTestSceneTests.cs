/*
 * Builds the car-test scene and checks its entities, its body meshes and the debug lines drawn for
 * its cars. The test steps the host until the scene reports itself ready, runs one more frame,
 * then takes a copy of the lines. It first compares the number of lines per colour with totals for
 * three cars of four wheels, then looks up the entities behind each car and checks that lines lie
 * at their positions.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene car-test": the starter cars on flat ground, each drawn with its body, wheel units, rims, tires and roof.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class CarTestSceneTests
{
    private static readonly Color Orange = new(1f, 0.5f, 0f);

    [Fact]
    public void The_scene_builds_the_three_starter_cars_and_draws_every_part_where_it_is()
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("car-test");
            var scene = host.Scenes.FindComponent<CarTestScene>()!;
            scene.Lines = lines;
            for (var frame = 0; frame < 10 && !scene.IsReady; frame++)
            {
                host.RunFrame(1.0 / 60);
            }

            Assert.True(scene.IsReady, "the cars were not built within 10 frames");
            // The positions read below are compared with the lines of the last frame run, so no
            // further frame may come between this one and the copy of the lines.
            host.RunFrame(1.0 / 60);

            var m = scene.World!.EntityManager;
            var cars = m.Query().WithAll<CarEcs>().Build().ToEntityArray();
            Assert.Equal(3, cars.Length);
            Assert.Equal(1, cars.Count(c => m.HasComponent<PlayerTagEcs>(c) && m.HasComponent<CameraFocusEcs>(c)));
            Assert.Equal(2, cars.Count(c => m.HasComponent<CarBotEcs>(c)));
            Assert.Equal(3, scene.SceneObject.Children.Count(c => c.Name == "body" && c.GetComponent<MeshRenderer>() is not null));

            var drawn = lines.Lines.ToArray();
            var counts = drawn.GroupBy(l => l.Color).ToDictionary(g => g.Key, g => g.Count());
            // The totals are exact: 36 cyan, 36 white, 192 yellow, 192 orange and 12 magenta. They
            // hold only while the list carries a single frame's lines, and one extra line in any
            // of these colours fails the test.
            Assert.Equal(3 * 12, counts[Color.Cyan]);
            Assert.Equal(3 * 4 * 3, counts[Color.White]);
            Assert.Equal(3 * 4 * 16, counts[Color.Yellow]);
            Assert.Equal(3 * 4 * 16, counts[Orange]);
            Assert.Equal(3 * 4, counts[Color.Magenta]);

            foreach (var car in cars)
            {
                foreach (var item in m.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray())
                {
                    // The cross sits on the pivot; the tire's circle runs at its radius about the tire.
                    var pivot = m.GetComponent<LocalToWorld>(item.Wheel).Position;
                    Assert.Contains(drawn, l => l.Color == Color.White && Vector3.Distance((l.Start + l.End) / 2f, pivot) < 1e-4f);
                    var rim = m.GetComponent<WheelUnitEcs>(item.Wheel).Visual;
                    // The tire is taken by its place, the second entry in the rim's linked group,
                    // so a change in that order would measure from another entity.
                    var tire = m.GetComponent<LocalToWorld>(m.GetBuffer<LinkedEntityGroup>(rim)[1].Value).Position;
                    var radius = m.GetComponent<RadiusEcs>(item.Wheel).Value;
                    Assert.Equal(16, drawn.Count(l => l.Color == Orange && MathF.Abs(Vector3.Distance(l.Start, tire) - radius) < 1e-4f));
                }

                var roof = m.GetComponent<LocalToWorld>(m.GetComponent<CarRoofEcs>(car).Roof).Position;
                // The bound lets a line's middle lie half a metre from the roof's position, with a
                // little room for rounding.
                Assert.Equal(4, drawn.Count(l => l.Color == Color.Magenta && Vector3.Distance((l.Start + l.End) / 2f, roof) < 0.51f));
            }
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }
}
