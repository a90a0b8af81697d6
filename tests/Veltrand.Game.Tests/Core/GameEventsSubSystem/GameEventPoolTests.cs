/*
 * Exercises GameEventPool through real acquire and release cycles, with the event classes of this
 * namespace as pooled objects. Every test builds its own pool, so the created counts start from
 * nothing, and CountingTestEvent records its hook calls to show what the pool did to it. A
 * LogCapture opened with the test instance catches the errors the pool logs and is closed by
 * Dispose.
 */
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
        // Leaves something behind, so the empty list seen later proves that the release hook
        // cleared it.
        first.Items.Add(3);
        first.Dispose();

        var second = pool.Acquire<CountingTestEvent>();

        Assert.Same(first, second);
        Assert.Same(pool, second.Owner);
        // The counters live on the object, so 2 acquires and 1 release can only come from one
        // instance used twice.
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
            // Naming this pool as owner gets past the ownership check, so the refusal comes from
            // the class being unknown to the pool.
            evt.SetPool(mine);
        }

        mine.Release(evt);

        Assert.True(_log.Contains(LogLevel.Error, error));
        // A refused object must be left alone: its release hook does not run.
        Assert.Equal(0, evt.Released);
        Assert.NotSame(evt, mine.Acquire<CountingTestEvent>());
    }

    [Fact]
    public void A_class_numbered_below_the_first_one_fills_its_slot_without_growing_the_sites()
    {
        // Classes first acquired in falling number order: each once doubled the array, a race's
        // worth of new classes reached millions of slots.
        Type[] classes = [typeof(CountingTestEvent), typeof(OtherTestEvent), typeof(QuietTestEvent), typeof(DerivedTestEvent), typeof(QuietDerivedTestEvent)];
        var pool = new GameEventPool();
        // Acquire is generic while the order is known only at run time, so each class gets a typed
        // delegate.
        var acquires = new Dictionary<Type, Action>
        {
            [typeof(CountingTestEvent)] = () => pool.Acquire<CountingTestEvent>().Dispose(),
            [typeof(OtherTestEvent)] = () => pool.Acquire<OtherTestEvent>().Dispose(),
            [typeof(QuietTestEvent)] = () => pool.Acquire<QuietTestEvent>().Dispose(),
            [typeof(DerivedTestEvent)] = () => pool.Acquire<DerivedTestEvent>().Dispose(),
            [typeof(QuietDerivedTestEvent)] = () => pool.Acquire<QuietDerivedTestEvent>().Dispose(),
        };
        var falling = classes.OrderByDescending(GameEventClasses.IndexOf).ToArray();

        acquires[falling[0]]();
        // The highest number came first, so this size must already hold the slots of the others.
        var slots = pool.SiteSlots;
        foreach (var type in falling.Skip(1))
        {
            acquires[type]();
        }

        Assert.Equal(slots, pool.SiteSlots);
        Assert.All(classes, c => Assert.Equal(1, pool.CreatedCount(c)));
    }

    [Fact]
    public void AcquireAndReleaseFromManyThreadsLoseNothing()
    {
        var pool = new GameEventPool();
        Parallel.For(0, 2000, _ => pool.Acquire<CountingTestEvent>().Dispose());

        var created = pool.CreatedCount(typeof(CountingTestEvent));
        // Holds as many events as were ever created without returning any. A lost event would
        // force a new creation and raise the count, and one pooled twice would show up as a
        // duplicate.
        var held = Enumerable.Range(0, created).Select(_ => pool.Acquire<CountingTestEvent>()).ToList();

        Assert.InRange(created, 1, Environment.ProcessorCount * 4);
        Assert.Equal(created, held.Distinct().Count());
        Assert.Equal(created, pool.CreatedCount(typeof(CountingTestEvent)));
    }
}
