using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

public sealed class GameEventPoolTests : IDisposable
{
    private readonly LogCapture _log = new();

    public void Dispose() => _log.Dispose();

    [Fact]
    public void ReleasedObjectIsHandedOutAgainAndTheHooksRunEachTime()
    {
        var pool = new GameEventPool();
        var first = pool.Acquire<CountingTestEvent>();
        first.Items.Add(3);
        first.Dispose();

        var second = pool.Acquire<CountingTestEvent>();

        Assert.Same(first, second);
        Assert.Same(pool, second.Owner);
        Assert.Equal(2, second.Acquired);
        Assert.Equal(1, second.Released);
        Assert.Empty(second.Items);
        Assert.Equal(1, pool.CreatedCount(typeof(CountingTestEvent)));
    }

    [Theory]
    [InlineData("another pool", "not my object")]
    [InlineData("class never acquired here", "something goes wrong")]
    public void RefusedObjectIsLoggedAndNotPooled(string origin, string error)
    {
        var mine = new GameEventPool();
        CountingTestEvent evt;
        if (origin == "another pool")
        {
            evt = new GameEventPool().Acquire<CountingTestEvent>();
        }
        else
        {
            evt = new CountingTestEvent();
            evt.SetPool(mine);
        }

        mine.Release(evt);

        Assert.True(_log.Contains(LogLevel.Error, error));
        Assert.Equal(0, evt.Released);
        Assert.NotSame(evt, mine.Acquire<CountingTestEvent>());
    }

    [Fact]
    public void AcquireAndReleaseFromManyThreadsLoseNothing()
    {
        var pool = new GameEventPool();
        Parallel.For(0, 2000, _ => pool.Acquire<CountingTestEvent>().Dispose());

        var created = pool.CreatedCount(typeof(CountingTestEvent));
        var held = Enumerable.Range(0, created).Select(_ => pool.Acquire<CountingTestEvent>()).ToList();

        Assert.InRange(created, 1, Environment.ProcessorCount * 4);
        Assert.Equal(created, held.Distinct().Count());
        Assert.Equal(created, pool.CreatedCount(typeof(CountingTestEvent)));
    }
}
