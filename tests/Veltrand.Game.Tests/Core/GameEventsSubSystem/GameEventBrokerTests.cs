/*
 * Pins down how the event broker dispatches: which listeners a send reaches, in what order, and
 * what happens when listeners subscribe, unsubscribe, throw or send during a dispatch. Most tests
 * subscribe lambdas that append to a shared list, send an event and compare the list with the
 * expected order. A captured log shows the send lines, warnings and exceptions. The last tests
 * cover pooling, where events from Acquire are reused after a send and events made with new are
 * not.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

public sealed class GameEventBrokerTests : IDisposable
{
    private readonly GameEventBroker _broker = new();
    private readonly LogCapture _log = new();
    private readonly List<string> _calls = [];

    private IGameEventSender Sender => _broker;

    public void Dispose() => _log.Dispose();

    [Fact]
    public void SubclassListenersRunBeforeBaseListenersAndNewestFirst()
    {
        _broker.Subscribe<BaseTestEvent>(_ => _calls.Add("base A"));
        _broker.Subscribe<DerivedTestEvent>(_ => _calls.Add("derived A"));
        _broker.Subscribe<BaseTestEvent>(_ => _calls.Add("base B"));
        _broker.Subscribe<DerivedTestEvent>(_ => _calls.Add("derived B"));
        // The expected list has no "root", so the walk up the class chain ends before GameEvent
        // itself.
        _broker.Subscribe<GameEvent>(_ => _calls.Add("root"));

        Sender.SendEmptyEvent<DerivedTestEvent>();

        Assert.Equal(["derived B", "derived A", "base B", "base A"], _calls);
    }

    [Fact]
    public void SendWritesTheLogLineUnlessTheClassIsQuiet()
    {
        // The log shows the channel by its text, here the type name of a plain object, and an
        // empty text for no channel.
        var channel = new object();
        Sender.SendEmptyEvent<OtherTestEvent>(channel);
        Sender.SendEmptyEvent<OtherTestEvent>();
        Sender.SendEmptyEvent<QuietTestEvent>();

        var name = typeof(OtherTestEvent).FullName;
        Assert.True(_log.Contains(LogLevel.Info, $"[evt] SendEvent '{name}', channel 'System.Object'"));
        Assert.True(_log.Contains(LogLevel.Info, $"[evt] SendEvent '{name}', channel ''"));
        Assert.DoesNotContain(_log.Lines, l => l.Message.Contains(nameof(QuietTestEvent)));
    }

    /// <summary>
    /// Channels are given by name and turned into objects inside the test. "any" subscribes without
    /// a channel and hears each send, while "explicit null" passes null as the channel and hears
    /// only sends without one.
    /// </summary>
    public static TheoryData<string, string, bool> ChannelCases => new()
    {
        // bound to, sent on, called
        { "X", "X", true },
        { "X", "Y", false },
        { "X", "none", false },
        { "X", "equal to X", false },
        { "explicit null", "none", true },
        { "explicit null", "X", false },
        { "any", "X", true },
        { "any", "none", true },
    };

    [Theory]
    [MemberData(nameof(ChannelCases))]
    public void ChannelsMatchByReferenceIdentityOnly(string boundTo, string sentOn, bool called)
    {
        // Built at run time so that "X" and "equal to X" are equal strings but separate objects.
        // Two equal literals would be interned into one object, and the identity check would prove
        // nothing.
        var x = new string('x', 3);
        var channels = new Dictionary<string, object?>
        {
            ["X"] = x,
            ["Y"] = new object(),
            ["none"] = null,
            ["explicit null"] = null,
            ["equal to X"] = new string('x', 3),
        };
        var hit = false;
        if (boundTo == "any")
        {
            _broker.Subscribe<OtherTestEvent>(_ => hit = true);
        }
        else
        {
            _broker.Subscribe<OtherTestEvent>(_ => hit = true, channels[boundTo]);
        }

        Sender.SendEvent(_broker.Acquire<OtherTestEvent>(), channels[sentOn]);

        Assert.Equal(called, hit);
    }

    [Fact]
    public void ChannelListenerReceivesTheSendsChannel()
    {
        var channel = new object();
        object? seen = null;
        // This listener is not bound to a channel, yet its second argument still carries the
        // channel of the send.
        _broker.Subscribe<OtherTestEvent>((_, c) => seen = c);

        Sender.SendEvent(_broker.Acquire<OtherTestEvent>(), channel);

        Assert.Same(channel, seen);
    }

    [Fact]
    public void ListenerDisposingItsOwnSubscriptionLetsEveryOtherRunOnce()
    {
        _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("A"));
        // Declared before the assignment because the lambda captures the variable, which is filled
        // by the time an event is sent.
        ISubscription? self = null;
        self = _broker.Subscribe<OtherTestEvent>(_ =>
        {
            _calls.Add("B");
            self!.Dispose();
        });
        _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("C"));

        Sender.SendEmptyEvent<OtherTestEvent>();
        Sender.SendEmptyEvent<OtherTestEvent>();

        // The first send runs C, B, A. B removes itself in the middle, A still gets its turn, and
        // the second send runs only C and A.
        Assert.Equal(["C", "B", "A", "C", "A"], _calls);
    }

    [Fact]
    public void UnsubscribingAnotherListenerNeitherRepeatsTheCallerNorSkipsTheRest()
    {
        _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("A"));
        var b = _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("B"));
        _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("C"));
        _broker.Subscribe<OtherTestEvent>(_ =>
        {
            _calls.Add("D");
            // D is the newest and runs first, so B is removed before its turn and must be skipped
            // within this same dispatch.
            b.Dispose();
        });

        Sender.SendEmptyEvent<OtherTestEvent>();

        Assert.Equal(["D", "C", "A"], _calls);
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Exception);
    }

    [Fact]
    public void ListenerSubscribedDuringDispatchWaitsUnlessItsBaseClassIsStillAhead()
    {
        _broker.Subscribe<DerivedTestEvent>(_ =>
        {
            _calls.Add("derived");
            // True only in the first call, so the late listeners are added once. "late derived"
            // joins the class being walked and has to wait for the next send, while the base class
            // comes afterwards and already includes "late base".
            if (_calls.Count == 1)
            {
                _broker.Subscribe<DerivedTestEvent>(_ => _calls.Add("late derived"));
                _broker.Subscribe<BaseTestEvent>(_ => _calls.Add("late base"));
            }
        });

        Sender.SendEmptyEvent<DerivedTestEvent>();

        Assert.Equal(["derived", "late base"], _calls);
    }

    [Fact]
    public void ThrowingListenerIsLoggedAndTheOthersStillRunAndTheEventIsReleased()
    {
        _broker.Subscribe<CountingTestEvent>(_ => _calls.Add("first subscribed"));
        // Subscribed last, so it throws before the other listener runs; in the opposite order the
        // test would not show that dispatch goes on.
        _broker.Subscribe<CountingTestEvent>(_ => throw new InvalidOperationException("boom"));

        var evt = _broker.Acquire<CountingTestEvent>();
        Sender.SendEvent(evt);

        Assert.Equal(["first subscribed"], _calls);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Exception && l.Message == "boom");
        // The event must be released exactly once even though a listener threw.
        Assert.Equal(1, evt.Released);
    }

    [Fact]
    public void NestedSendRunsToCompletionBeforeTheOuterWalkContinues()
    {
        _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("outer A"));
        _broker.Subscribe<BaseTestEvent>(_ => _calls.Add("inner"));
        _broker.Subscribe<OtherTestEvent>(_ =>
        {
            _calls.Add("outer B");
            // The inner send is finished before this call returns, so "inner" lands ahead of
            // "outer A".
            Sender.SendEmptyEvent<BaseTestEvent>();
        });

        Sender.SendEmptyEvent<OtherTestEvent>();

        Assert.Equal(["outer B", "inner", "outer A"], _calls);
    }

    [Fact]
    public void DisposingASubscriptionTwiceDoesNothingTheSecondTime()
    {
        var sub = _broker.Subscribe<OtherTestEvent>(_ => _calls.Add("A"));
        sub.Dispose();
        sub.Dispose();

        Sender.SendEmptyEvent<OtherTestEvent>();

        Assert.Empty(_calls);
        // The second Dispose must also be silent, leaving no error in the log.
        Assert.DoesNotContain(_log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void ReusedEventKeepsItsFieldsUnlessReleaseResetsThem()
    {
        var seen = new List<int>();
        _broker.Subscribe<BaseTestEvent>(e => seen.Add(e.Value));

        Sender.SendEmptyEvent<BaseTestEvent>();
        Sender.SendEvent<BaseTestEvent>(e => e.Value = 7);
        Sender.SendEmptyEvent<BaseTestEvent>();

        // The third send gets the pooled event back with the 7 from the second. A sender must
        // therefore set each field it relies on, unless the event class resets it on release.
        Assert.Equal([-1, 7, 7], seen);
    }

    [Fact]
    public void ConstructedEventIsNeverPooledAndWarnsOnEverySend()
    {
        var evt = new OtherTestEvent();
        var calls = 0;
        _broker.Subscribe<OtherTestEvent>(_ => calls++);

        Sender.SendEvent(evt);
        Sender.SendEvent(evt);

        Assert.Equal(2, calls);
        var orphan = $"Orphan event: {typeof(OtherTestEvent).FullName}";
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == orphan));
        // Acquire returns another object, so sending the constructed event did not put it into the
        // pool.
        Assert.NotSame(evt, _broker.Acquire<OtherTestEvent>());
    }

    [Fact]
    public void PooledSendsToBaseAndChannelListenersAllocateNothingOnceWarm()
    {
        var channel = new object();
        var calls = 0;
        _broker.Subscribe<BaseTestEvent>(e => calls += e.Value);
        _broker.Subscribe<QuietDerivedTestEvent>((e, _) => calls += e.Value, channel);
        // Bound to a channel that is never sent on, so it adds nothing to the sum but makes the
        // broker pass over a listener that does not match.
        _broker.Subscribe<QuietDerivedTestEvent>(e => calls += e.Value, new object());

        var bytes = Allocations.SteadyState(() =>
        {
            var evt = _broker.Acquire<QuietDerivedTestEvent>();
            // With Value at 1, the sum counts listener calls. Two listeners match each send, so
            // the 120 demanded below means at least 60 sends.
            evt.Value = 1;
            _broker.SendEvent(evt, channel);
        });

        Assert.Equal(0, bytes);
        // One created instance for all sends shows that each send returns its event to the pool
        // before the next Acquire.
        Assert.Equal(1, _broker.Pool.CreatedCount(typeof(QuietDerivedTestEvent)));
        Assert.True(calls >= 2 * 60, $"{calls} calls");
    }
}
