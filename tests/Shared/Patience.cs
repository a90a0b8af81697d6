#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>
/// Frames until a condition holds, for conditions that wait on work off the frame (a file read on the thread pool, a
/// request to a local server). The given count of frames runs at full speed; past it, frames are paced like the
/// game's own (a sixtieth of a second apart) for up to a minute more, so a busy machine whose thread pool is slow to
/// start the work still sees it land, while a condition that never holds still fails.
/// </summary>
internal static class Patience
{
    private static readonly TimeSpan Grace = TimeSpan.FromMinutes(1);
    private static readonly TimeSpan Pace = TimeSpan.FromSeconds(1.0 / 60);

    public static bool RunUntil(Func<bool> done, Action frame, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            if (done())
            {
                return true;
            }

            frame();
        }

        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            if (watch.Elapsed > Grace)
            {
                return false;
            }

            Thread.Sleep(Pace);
            frame();
        }

        return true;
    }
}
