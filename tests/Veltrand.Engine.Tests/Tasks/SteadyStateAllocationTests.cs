using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Tasks;

public sealed class SteadyStateAllocationTests
{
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

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Frame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(110, tickables[99].Ticks);
        Assert.Equal(1100, state[0]);
        Assert.False(pending.IsCompleted);
    }

    private sealed class Tickable : ITickable
    {
        public int Ticks;

        public void Tick() => Ticks++;
    }
}
