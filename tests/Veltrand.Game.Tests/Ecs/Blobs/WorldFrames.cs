using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>Runs a world's frames while content streams in on worker threads.</summary>
public static class WorldFrames
{
    public const double FrameSeconds = 1d / 60;

    /// <summary>Updates <paramref name="world"/> until <paramref name="done"/> holds or the time is up; true when it held.</summary>
    public static bool RunUntil(World world, Func<bool> done, int milliseconds = 10000)
    {
        var deadline = Environment.TickCount64 + milliseconds;
        while (!done() && Environment.TickCount64 < deadline)
        {
            world.Update(FrameSeconds);
            Thread.Sleep(1);
        }

        return done();
    }

    /// <summary>Requests the scene <paramref name="id"/>, runs until its load is final and then one frame more, so what bakes on arrival is in.</summary>
    public static Entity LoadScene(World world, UInt128 id)
    {
        var scenes = world.GetExistingSystem<SceneSystem>();
        var scene = scenes.LoadSceneAsync(id);
        RunUntil(world, () => SceneSystem.IsFinal(scenes.GetSceneState(scene)));
        world.Update(FrameSeconds);
        return scene;
    }
}
