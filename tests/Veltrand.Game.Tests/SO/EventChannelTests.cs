/*
 * Raises channels directly in code and records what the listeners answer, in order, as strings in
 * one shared list that each test compares whole. Listen builds a listener on a scene object and
 * wires its response to that list, so an entry reads as the listener's name followed by the
 * payload. The constructor creates the scene those objects live in, and disposing the scene
 * manager ends it.
 */
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.SO.Events;

namespace Veltrand.Game.Tests.SO;

/// <summary>Channels raised in code and answered by listener components of a scene, as designers wire them.</summary>
public sealed class EventChannelTests : IDisposable
{
    private readonly SceneManager _scenes = new(new FrameLoop());
    private readonly List<string> _calls = [];

    public EventChannelTests() => _scenes.CreateScene("channels");

    public void Dispose() => _scenes.Dispose();

    [Fact]
    public void ListenersAnswerInTheOrderTheyWereEnabledWithThePayload()
    {
        var channel = new IntEventChannel();
        Listen<IntEventChannelListener, int>(channel, "A");
        Listen<IntEventChannelListener, int>(channel, "B");

        channel.RaiseEvent(7);

        Assert.Equal(["A 7", "B 7"], _calls);
    }

    [Fact]
    public void AListenerDisabledAndEnabledAgainAnswersOncePerRaise()
    {
        var channel = new IntEventChannel();
        var listener = Listen<IntEventChannelListener, int>(channel, "A");

        listener.Enabled = false;
        channel.RaiseEvent(1);
        listener.Enabled = true;
        channel.RaiseEvent(2);

        Assert.Equal(["A 2"], _calls);
    }

    [Fact]
    public void AListenerEnabledDuringARaiseAnswersFromTheNextRaise()
    {
        var channel = new IntEventChannel();
        // Created first but left disabled, this listener joins the channel only while value 1 is
        // being raised. It therefore misses 1 and answers 2 after "first", which registered
        // earlier.
        var late = Listen<IntEventChannelListener, int>(channel, "late", enabled: false);
        var first = Listen<IntEventChannelListener, int>(channel, "first");
        first.responseEvent.AddListener(_ => late.Enabled = true);

        channel.RaiseEvent(1);
        channel.RaiseEvent(2);

        Assert.Equal(["first 1", "first 2", "late 2"], _calls);
    }

    [Fact]
    public void AnInverseBoolListenerAnswersTrueWithFalse()
    {
        var channel = new BoolEventChannel();
        // The flag is set once the listener is already active, so the test passes only if it is
        // read at raise time and not on enabling.
        Listen<BoolEventChannelListener, bool>(channel, "inverse").inverse = true;
        Listen<BoolEventChannelListener, bool>(channel, "plain");

        channel.RaiseEvent(true);

        Assert.Equal(["inverse False", "plain True"], _calls);
    }

    /// <summary>
    /// The last row casts 9, which the other rows do not name, to the enum: an unknown relation
    /// must let no value through and must not throw.
    /// </summary>
    [Theory]
    [InlineData(Compare.LessEqual, new[] { 4, 5 })]
    [InlineData(Compare.NotEqual, new[] { 4, 6 })]
    [InlineData(Compare.Less, new[] { 4 })]
    [InlineData(Compare.Equal, new[] { 5 })]
    [InlineData(Compare.Greater, new[] { 6 })]
    [InlineData(Compare.GreaterEqual, new[] { 5, 6 })]
    [InlineData((Compare)9, new int[0])]
    public void AConditionalListenerAnswersOnlyTheValuesInItsRelationToItsOwn(Compare compare, int[] answered)
    {
        var channel = new IntEventChannel();
        var listener = Listen<IntEventChannelListenerCondition, int>(channel, "if");
        listener.compare = compare;
        listener.compareTo = 5;

        foreach (var value in new[] { 4, 5, 6 })
        {
            channel.RaiseEvent(value);
        }

        Assert.Equal(answered.Select(v => $"if {v}"), _calls);
    }

    [Fact]
    public void AListenerWithoutAChannelIsNeverCalledAndARaiseWithoutListenersDoesNothing()
    {
        var lonely = new IntEventChannel();
        var listener = Listen<IntEventChannelListener, int>(null, "none");

        lonely.RaiseEvent(3);
        // Calling the handler directly still runs the response without a channel. The 3 raised on
        // the unconnected channel reaches nobody, which leaves "none 4" alone.
        listener.OnEventRaised(4);

        Assert.Equal(["none 4"], _calls);
    }

    [Fact]
    public void UnregisteringRemovesTheNewestEqualEntryAndAFailingCallbackEndsTheRaise()
    {
        var channel = new NullEventChannel();
        Action counted = () => _calls.Add("counted");
        channel.RegisterListener(counted);
        channel.RegisterListener(counted);
        // Registering one delegate twice makes two entries, and one unregistering takes away one
        // of them, so the raise counts once. The lambda on the next line equals no entry and is
        // ignored without an exception.
        channel.UnregisterListener(counted);
        channel.UnregisterListener(() => _calls.Add("never registered"));
        channel.RaiseEvent();
        Assert.Equal(["counted"], _calls);

        channel.RegisterListener(() => throw new InvalidOperationException("broken response"));
        channel.RegisterListener(() => _calls.Add("after the failure"));
        // The remaining "counted" runs a second time, then the broken callback throws out of
        // RaiseEvent, and the callback registered after it is not reached.
        var thrown = Assert.Throws<InvalidOperationException>(channel.RaiseEvent);

        Assert.Equal("broken response", thrown.Message);
        Assert.Equal(["counted", "counted"], _calls);
    }

    /// <summary>
    /// Keeps the object inactive while channel, response and enabled state are set, so that
    /// activation meets a listener that is fully wired. Pass enabled as false to get one that stays
    /// silent until a test enables it.
    /// </summary>
    private TListener Listen<TListener, T>(EventChannel<T>? channel, string name, bool enabled = true)
        where TListener : EventChannelListener<T>, new()
    {
        var holder = _scenes.CreateObject(name);
        holder.SetActive(false);
        var listener = holder.AddComponent<TListener>();
        listener.Channel = channel;
        listener.responseEvent.AddListener(value => _calls.Add($"{name} {value}"));
        listener.Enabled = enabled;
        holder.SetActive(true);
        return listener;
    }
}
