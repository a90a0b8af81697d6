using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Blobs;

/// <summary>Steps a world whose content streams inline, so what it waits for arrives in a known number of frames.</summary>
public static class WorldFrames
{
    public const double FrameSeconds = 1d / 60;

    /// <summary>Updates <paramref name="world"/> until <paramref name="done"/> holds, at most <paramref name="frames"/> times; true when it held.</summary>
    public static bool RunUntil(World world, Func<bool> done, int frames = 20)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            world.Update(FrameSeconds);
        }

        return done();
    }
}
