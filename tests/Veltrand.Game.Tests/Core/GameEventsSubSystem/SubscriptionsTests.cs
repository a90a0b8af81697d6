/*
 * Checks how Subscriptions collects cleanup actions with += and runs them on Dispose. Plain
 * lambdas that write to a list expose the order of the calls, and a real GameEventBroker shows the
 * effect on live subscriptions. Each test starts from the default value, which has no list until
 * the first entry is added.
 */
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

public sealed class SubscriptionsTests
{
    [Fact]
    public void DisposeRunsEntriesInOrderIncludingOnesAddedMeanwhileAndKeepsTheListForReuse()
    {
        var calls = new List<string>();
        var subs = default(Subscriptions);
        subs += () => calls.Add("first");
        subs += () =>
        {
            calls.Add("second");
            // Appends to the same variable while Dispose is walking it, so the walk has to pick up
            // entries beyond its starting length.
            subs += () => calls.Add("added during dispose");
        };

        subs.Dispose();
        // Adds nothing to the calls, which shows that the first pass emptied the list.
        subs.Dispose();
        subs += () => calls.Add("after reuse");
        subs.Dispose();

        Assert.Equal(["first", "second", "added during dispose", "after reuse"], calls);
    }

    [Fact]
    public void ThrowingEntryStopsTheWalkAndKeepsTheList()
    {
        var calls = new List<string>();
        var subs = default(Subscriptions);
        subs += () => throw new InvalidOperationException("stop");
        subs += () => calls.Add("later");

        Assert.Throws<InvalidOperationException>(() => subs.Dispose());
        Assert.Empty(calls);
    }

    [Fact]
    public void CopiesShareTheListOnceItExists()
    {
        var broker = new GameEventBroker();
        var calls = 0;
        var subs = default(Subscriptions);
        subs += broker.Subscribe<OtherTestEvent>(_ => calls++);
        // Must come after the first +=, because only then is there a list for both variables to
        // share.
        var copy = subs;
        copy += broker.Subscribe<OtherTestEvent>(_ => calls++);

        subs.Dispose();
        ((IGameEventSender)broker).SendEmptyEvent<OtherTestEvent>();

        Assert.Equal(0, calls);
    }
}
