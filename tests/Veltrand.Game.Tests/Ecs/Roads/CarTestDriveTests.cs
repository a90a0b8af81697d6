/*
 * Plays the car-test scene's scripted drive and checks both how the cars move and what is drawn at
 * their wheels. One DebugLines object is shared by the host, the two scene components and the
 * assertions. The test steps until the drive leaves its negative phase, then runs through the
 * phases while keeping the last speed seen in each. Part-way through phase 1 it hands a copy of
 * the drawn lines to AssertWheelsDrawn, which compares them with the wheel components of that same
 * frame.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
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

/// <summary>"--scene car-test" drives its cars and draws each wheel's contact, normal, load and friction impulses.</summary>
[Collection(SimulationWorldCollection.Name)]
public sealed class CarTestDriveTests
{
    private static readonly Color Violet = new(0.6f, 0.2f, 1f);

    [Fact]
    public void The_cars_speed_up_turn_and_brake_with_their_contacts_loads_and_impulses_drawn()
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("car-test");
            var scene = host.Scenes.FindComponent<CarTestScene>()!;
            var drive = host.Scenes.FindComponent<CarTestDrive>()!;
            scene.Lines = lines;
            drive.Lines = lines;
            for (var frame = 0; frame < 10 && drive.Phase < 0; frame++)
            {
                host.RunFrame(1.0 / 60);
            }

            var m = scene.World!.EntityManager;
            var cars = m.Query().WithAll<CarEcs>().Build().ToEntityArray();
            var speeds = new Dictionary<int, float>();
            var sideways = float.MaxValue;
            for (var frame = 0; frame < CarTestDrive.Phases.Sum() && drive.Phase >= 0; frame++)
            {
                host.RunFrame(1.0 / 60);
                // Overwritten in each frame, so an entry ends as the slowest car's speed in the
                // last frame counted to that phase. Taking the minimum makes the check for more
                // than 3 in phase 1 hold for all the cars.
                speeds[drive.Phase] = cars.Min(c => ForwardSpeed(m, c));
                if (drive.Phase == 2)
                {
                    // For a level car this x is the sine of its angle from the Z axis, so the 0.3
                    // asked for below means about 17 degrees. The car that turned least decides.
                    sideways = cars.Min(c => Vector3.Transform(Vector3.UnitZ, m.GetComponent<LocalTransform>(c).Rotation).X);
                }

                if (frame == CarTestDrive.Phases[0] + 60)
                {
                    AssertWheelsDrawn(m, cars, lines.Lines.ToArray());
                }
            }

            Assert.True(speeds[0] < 0.05f, $"moving while settling: {speeds[0]}");
            Assert.True(speeds[1] > 3f, $"slow after speeding up: {speeds[1]}");
            Assert.True(speeds[3] < 0.1f && speeds[3] > -0.1f, $"not stopped by the brakes: {speeds[3]}");
            Assert.True(sideways > 0.3f, $"the turn did not go right: a heading's x of {sideways}");
        }
        finally
        {
            host.Scenes.Dispose();
        }
    }

    // A second into speeding up: every wheel on the ground, the front ones pushing ahead.
    private static void AssertWheelsDrawn(EntityManager m, Entity[] cars, DebugLine[] drawn)
    {
        foreach (var car in cars)
        {
            foreach (var item in m.GetBuffer<WheelUnitRefItemEcs>(car).AsSpan().ToArray())
            {
                var contact = m.GetComponent<GroundContactEcs>(item.Wheel).WorldPoint;
                // Two forms count together: lines whose middle is the contact, and lines that
                // start exactly on it.
                Assert.Equal(3, drawn.Count(l => l.Color == Color.Green && (Vector3.Distance((l.Start + l.End) / 2f, contact) < 1e-4f || l.Start == contact)));
                var load = m.GetComponent<SprungForceEcs>(item.Wheel).Value;
                Assert.Single(drawn, l => l.Color == Color.Blue && Vector3.Distance(l.Start, contact) < 0.11f && MathF.Abs(Vector3.Distance(l.Start, l.End) - (load / 5000)) < 1e-4f);
                var impulses = m.GetComponent<WheelImpulsesEcs>(item.Wheel);
                Assert.Single(drawn, l => l.Color == Color.Red && l.Start == contact && Vector3.Distance(l.End, contact + (impulses.Forward / 20)) < 1e-5f);
                Assert.Single(drawn, l => l.Color == Violet && l.Start == contact);
                if (m.GetComponent<LocalTransform>(item.Wheel).Position.Z > 0)
                {
                    Assert.True(Vector3.Dot(impulses.Forward, Vector3.Transform(Vector3.UnitZ, m.GetComponent<LocalTransform>(car).Rotation)) > 1f, "a front wheel pushes no car ahead");
                }
            }
        }
    }

    /// <summary>
    /// Projects the velocity on the car's own forward axis: sliding sideways adds nothing and
    /// reversing gives a negative value. An unrotated car moving at (3, 0, 4) has a speed of 4.
    /// </summary>
    private static float ForwardSpeed(EntityManager m, Entity car) =>
        Vector3.Dot(Vector3.Transform(Vector3.UnitZ, m.GetComponent<LocalTransform>(car).Rotation), m.GetComponent<PhysicsVelocity>(car).Linear);
}
