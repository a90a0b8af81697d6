/*
 * Measures that a warmed-up frame, with posted work, a scheduler update and a container ticking
 * 100 objects, allocates no managed memory on the calling thread. A local Frame function does one
 * frame's work; it runs ten times to warm up and then in measured batches.
 */
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Tasks;

public sealed class SteadyStateAllocationTests
{
    /// <summary>
    /// The delegate is made once and gets its counter through the state argument, so the test's own
    /// posts create no closure or boxed value.
    /// </summary>
    private static readonly SendOrPostCallback Work = static s => ((int[])s!)[0]++;

    [Fact]
    public void A_frame_of_pumping_and_ticking_a_hundred_tickables_allocates_nothing_once_warm()
    {
        var scheduler = new FrameScheduler();
        var state = new int[1];
        var tickables = Enumerable.Range(0, 100).Select(_ => new Tickable()).ToArray();
        using var container = DiContainer.Build([], c =>
        {
            foreach (var t in tickables)
            {
                c.BindInstance(t);
            }
        });
        // At most 510 frames of 16 ms pass, about 8 seconds, so this delay stays pending and each
        // update is measured with a wait outstanding.
        var pending = scheduler.Delay(TimeSpan.FromHours(1));

        void Frame()
        {
            for (var i = 0; i < 10; i++)
            {
                scheduler.Context.Post(Work, state);
            }

            scheduler.Update(TimeSpan.FromMilliseconds(16));
            container.Tick();
            container.LateTick();
            container.FixedTick();
        }

        for (var i = 0; i < 10; i++)
        {
            Frame();
        }

        // The runtime itself may allocate once in a while (methods moving to their optimised tier): a per-frame
        // allocation shows in every batch, so the best of a few batches of 100 frames must be zero.
        var best = long.MaxValue;
        var frames = 10;
        // The loop stops at the first batch without allocations.
        for (var batch = 0; batch < 5 && best > 0; batch++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 100; i++)
            {
                Frame();
            }

            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
            frames += 100;
        }

        Assert.Equal(0, best);
        // Tickable implements only ITickable, so its count equals the frames run: LateTick and
        // FixedTick must not tick it again. After one batch that is 110 ticks and 1100 posted
        // items.
        Assert.Equal(frames, tickables[99].Ticks);
        Assert.Equal(frames * 10, state[0]);
        Assert.False(pending.IsCompleted);
    }

    private sealed class Tickable : ITickable
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }
}
