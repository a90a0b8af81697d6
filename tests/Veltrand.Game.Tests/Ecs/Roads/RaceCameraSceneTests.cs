using System.Numerics;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene race-camera": the rig follows the race and keeps the car in view.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceCameraSceneTests
{
    private const int Frames = 15 * 60;

    [Fact]
    public void The_camera_follows_the_race_keeping_the_car_in_the_middle_half_of_the_view()
    {
        DataFixtures.UseStarterData();
        var first = Run(out var offCentre);

        Assert.True(first.Count > 10 * 60, $"the camera followed for only {first.Count} frames");
        Assert.True(offCentre == 0, $"the followed car left the middle half of the view in {offCentre} frames");
    }

    private static List<(Vector3, Quaternion, float)> Run(out int offCentre)
    {
        offCentre = 0;
        var poses = new List<(Vector3, Quaternion, float)>();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines(), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race-camera");
            var scene = host.Scenes.FindComponent<RaceCameraScene>()!;
            var camera = host.Scenes.FindComponent<Camera>()!;
            for (var frame = 0; frame < Frames; frame++)
            {
                host.RunFrame(1.0 / 60);
                if (scene.Driver?.CurrentRig is null || scene.Followed.IsNull)
                {
                    continue;
                }

                poses.Add((camera.SceneObject.Position, camera.SceneObject.Rotation, camera.FieldOfView));
                var car = scene.Race!.World.EntityManager.GetComponent<LocalToWorld>(scene.Followed).Position;
                var at = camera.WorldToViewport(car, 16f / 9f);
                if (at.Z <= 0 || at.X < 0.25f || at.X > 0.75f || at.Y < 0.25f || at.Y > 0.75f)
                {
                    offCentre++;
                }
            }
        }
        finally
        {
            host.Scenes.Dispose();
        }

        return poses;
    }
}
