/*
 * Exercises a service that is ready while it holds no tokens and sends a ready event through the
 * broker when the last token goes. The constructor subscribes a counter to that event, and the
 * tests compare the counter with the Ready flag and the ReadyTask. xUnit creates a new instance
 * for each test case, so the broker and the counter start fresh.
 */
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;

namespace Veltrand.Game.Tests.Core.Services;

public sealed class ReadinessServiceTests
{
    private readonly GameEventBroker _broker = new();
    private int _readyEvents;

    public ReadinessServiceTests() => _broker.Subscribe<ServicesAreReadyGameEvent>(_ => _readyEvents++);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TwoTokensInEitherOrderGiveOneReadyEventAfterTheSecondRemoval(bool firstRemovedFirst)
    {
        var readiness = new ReadinessService(_broker);
        object a = new(), b = new();
        readiness.AddToken(a);
        readiness.AddToken(b);
        // The task is taken while tokens are held, so the same task object must complete after the
        // second removal.
        var task = readiness.ReadyTask;

        readiness.RemoveToken(firstRemovedFirst ? a : b);
        Assert.Equal((0, false, false), (_readyEvents, readiness.Ready, task.IsCompleted));

        readiness.RemoveToken(firstRemovedFirst ? b : a);
        Assert.Equal((1, true, true), (_readyEvents, readiness.Ready, task.IsCompleted));
    }

    /// <summary>
    /// Tokens are counted, not kept as a set: adding one object twice needs two removals. Disposing
    /// a registration again must not use up the second count.
    /// </summary>
    [Fact]
    public void SameTokenTwiceNeedsTwoRemovalsAndARegistrationRemovesOnce()
    {
        var readiness = new ReadinessService(_broker);
        var token = new object();
        var registration = readiness.AddToken(token);
        readiness.AddToken(token);

        registration.Dispose();
        registration.Dispose();
        Assert.False(readiness.Ready);

        readiness.RemoveToken(token);
        Assert.True(readiness.Ready);
        Assert.Equal(1, _readyEvents);
    }

    [Fact]
    public void EveryNotReadyPeriodEndsWithItsOwnEvent()
    {
        var readiness = new ReadinessService(_broker);
        // With no tokens yet the service is ready, and its task is already complete.
        Assert.True(readiness.ReadyTask.IsCompleted);

        using (readiness.AddToken(this))
        {
        }

        var second = readiness.AddToken(this);
        Assert.False(readiness.ReadyTask.IsCompleted);
        second.Dispose();
        // Removing a token that was never added while the service is ready sends no further event,
        // so the count stays at two.
        readiness.RemoveToken(new object());

        Assert.Equal(2, _readyEvents);
    }

    /// <summary>
    /// The child keeps the parent busy after the parent's own token is gone, and lets go only when
    /// both child tokens are removed.
    /// </summary>
    [Fact]
    public void ChildCountsAsOneTokenOfItsParentWhileItHoldsAny()
    {
        var parent = new ReadinessService(_broker);
        var child = ReadinessService.WithParent(parent, _broker);
        var parentToken = parent.AddToken(this);

        var a = child.AddToken("a");
        var b = child.AddToken("b");
        parentToken.Dispose();
        Assert.False(parent.Ready);

        a.Dispose();
        b.Dispose();

        Assert.True(parent.Ready);
        // Child and parent share one broker, so the last removal sends one event for each of them.
        Assert.Equal(2, _readyEvents);
    }
}
