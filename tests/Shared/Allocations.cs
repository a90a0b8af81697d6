#pragma warning disable IDE0130 // Linked into every test project under one namespace.
namespace Veltrand.Tests.Shared;
#pragma warning restore IDE0130

/// <summary>Measures what steady-state work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>
    /// Bytes allocated by the best of a few batches of <paramref name="framesPerBatch"/> calls. The runtime
    /// itself allocates now and then (methods moving to their optimised tier), while a per-frame allocation
    /// shows in every batch, so the best batch is zero exactly when the work allocates nothing.
    /// </summary>
    public static long SteadyState(Action frame, int framesPerBatch = 60, int batches = 5)
    {
        var best = long.MaxValue;
        for (var batch = 0; batch < batches && best > 0; batch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < framesPerBatch; i++)
            {
                frame();
            }

            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        return best;
    }
}
