using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Cameras;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>"--scene race-camera" headless: the rig follows the whole race, nitro and wall hit included, the same in every run.</summary>
[Collection(DataBaseCollection.Name)]
public sealed class RaceCameraSceneTests
{
    // The followed bot reaches the road's end in about a minute and is removed there.
    private const int MaxFrames = 120 * 60;

    // Road bends tighter than a 200 m radius are the turns; closer than 20 m apart they are one turn.
    private const float TurnCurvature = 1f / 200f;
    private const float TurnGap = 20f;

    [Fact]
    public void Two_runs_show_the_same_camera_keeping_the_car_in_the_middle_half_of_the_view_widening_in_nitro_and_shaking_at_the_wall()
    {
        DataFixtures.UseStarterData();
        var first = Run();
        DataFixtures.UseStarterData();
        var second = Run();

        Assert.True(first.OffCentre.Count == 0, $"the car left the middle half of the view at frames {string.Join(", ", first.OffCentre.Take(10))}");
        Assert.True(first.Turns.Count >= 3, $"the track has {first.Turns.Count} turns");
        foreach (var (from, to) in first.Turns)
        {
            Assert.True(first.Distances.Any(d => d <= from) && first.Distances.Any(d => d >= to), $"the camera did not follow the car through the turn from {from} m to {to} m");
        }

        // The scripted nitro burn widens the view from what it was just before.
        var burn = first.Burning.IndexOf(true);
        Assert.True(burn > 0, "the followed car never burned its nitro");
        var widest = first.FieldsOfView.Where((_, i) => first.Burning[i]).Max();
        Assert.True(widest > first.FieldsOfView[burn - 1] + 10f, $"the view widened from {first.FieldsOfView[burn - 1]} to only {widest} degrees in the burn");

        // The scripted shove puts the car into the wall, and the shake moves the camera off the rig's own pose.
        Assert.True(first.WallHits.Count > 0, "the followed car never touched a wall");
        var hit = first.WallHits[0];
        Assert.True(first.Shake[hit] > 0.02f, $"the camera is {first.Shake[hit]} m off the rig's pose at the wall hit");

        // Bit for bit: the same field on the grid, the same steps, the same smoothing.
        Assert.Equal(first.Poses.Count, second.Poses.Count);
        var differs = Enumerable.Range(0, first.Poses.Count).FirstOrDefault(i => first.Poses[i] != second.Poses[i], -1);
        Assert.True(differs < 0, $"the camera differs from frame {differs}: {(differs < 0 ? default : first.Poses[differs])} and {(differs < 0 ? default : second.Poses[differs])}");
    }

    private static RunResult Run()
    {
        var result = new RunResult();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        using var host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: new DebugLines(), work: BackgroundWork.Inline);
        try
        {
            host.Scenes.LoadScene("race-camera");
            var scene = host.Scenes.FindComponent<RaceCameraScene>()!;
            var camera = host.Scenes.FindComponent<Camera>()!;
            var brain = host.Scenes.FindComponent<CameraBrain>()!;
            ISubscription? impacts = null;
            var wallHit = false;
            for (var frame = 0; frame < MaxFrames; frame++)
            {
                wallHit = false;
                host.RunFrame(1.0 / 60);
                impacts ??= scene.Race is { } race
                    ? ((IGameEventListener)race.Race.Broker).Subscribe<CarImpactGameEvent>(e => wallHit |= e.CarTokenB is null && e.CarTokenA is EntityToken token && token.Entity == scene.Followed.Index)
                    : null;
                result.Poses.Add((camera.SceneObject.Position, camera.SceneObject.Rotation, camera.FieldOfView));
                if (scene.Driver?.CurrentRig is null || scene.Followed.IsNull)
                {
                    continue;
                }

                var manager = scene.Race!.World.EntityManager;
                if (!manager.Exists(scene.Followed))
                {
                    break;
                }

                if (result.Turns.Count == 0)
                {
                    result.Turns.AddRange(Turns(manager.GetSingleton<RoadEcs>().RoadBlob.Value));
                }

                result.Distances.Add(manager.GetComponent<RoadBoundEcs>(scene.Followed).PosOnRoad.Distance);
                result.FieldsOfView.Add(camera.FieldOfView);
                result.Burning.Add(manager.HasComponent<NitroActivatedTagEcs>(scene.Followed));
                result.Shake.Add(brain.IsBlending || brain.ActiveCamera is null ? 0f : Vector3.Distance(camera.SceneObject.Position, brain.ActiveCamera.State.Position));
                if (wallHit)
                {
                    result.WallHits.Add(result.Shake.Count - 1);
                }

                var at = camera.WorldToViewport(manager.GetComponent<LocalToWorld>(scene.Followed).Position, 16f / 9f);
                if (at.Z <= 0 || at.X < 0.25f || at.X > 0.75f || at.Y < 0.25f || at.Y > 0.75f)
                {
                    result.OffCentre.Add(frame);
                }
            }
        }
        finally
        {
            host.Scenes.Dispose();
        }

        return result;
    }

    /// <summary>The stretches of the road, in metres along it, where it bends tighter than <see cref="TurnCurvature"/>.</summary>
    private static List<(float From, float To)> Turns(RoadBlob road)
    {
        var turns = new List<(float From, float To)>();
        for (var d = 0f; d + 1 < road.RoadLength; d++)
        {
            Vector3 a = road.EvaluateFrameOnCurve(d).Dir;
            Vector3 b = road.EvaluateFrameOnCurve(d + 1).Dir;
            if (MathF.Abs((a.Z * b.X) - (a.X * b.Z)) < TurnCurvature)
            {
                continue;
            }

            if (turns.Count > 0 && d - turns[^1].To <= TurnGap)
            {
                turns[^1] = (turns[^1].From, d + 1);
            }
            else
            {
                turns.Add((d, d + 1));
            }
        }

        turns.RemoveAll(t => t.To - t.From < TurnGap);
        return turns;
    }

    private sealed class RunResult
    {
        public List<(Vector3 Position, Quaternion Rotation, float FieldOfView)> Poses { get; } = [];

        public List<int> OffCentre { get; } = [];

        public List<(float From, float To)> Turns { get; } = [];

        /// <summary>The followed car's distance along the road in each frame the rig showed it.</summary>
        public List<float> Distances { get; } = [];

        /// <summary>The camera's field of view in those frames.</summary>
        public List<float> FieldsOfView { get; } = [];

        /// <summary>Whether the followed car's nitro burned in those frames.</summary>
        public List<bool> Burning { get; } = [];

        /// <summary>How far the shake moved the camera off the shown rig camera's pose in those frames, metres.</summary>
        public List<float> Shake { get; } = [];

        /// <summary>The indices of those frames in which the followed car touched a wall.</summary>
        public List<int> WallHits { get; } = [];
    }
}
