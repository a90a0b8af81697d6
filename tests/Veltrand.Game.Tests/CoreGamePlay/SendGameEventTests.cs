/*
 * Checks how a component sends an event written in scene JSON, how broken event JSON is reported,
 * and which listeners hear an event sent to one object. Tests work through one container host,
 * whose scenes create the objects and whose bus and listener carry the events. The test runner
 * makes a new instance for each test, so the host and the captured log start fresh and are
 * disposed afterwards.
 */
using System.Text.Json;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;
using Veltrand.Game.Tests.Core.Services;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.Game.Tests.CoreGamePlay;

public sealed class SendGameEventTests : IDisposable
{
    private const string Button = """
        { "objects": [ { "name": "RateButton", "components": [
          { "type": "SendGameEvent", "fields": { "_event": { "type": "RateUsGameEvent", "fields": { "Action": "yes" } } } } ] } ] }
        """;

    private readonly LogCapture _log = new();
    private readonly SceneContainerHost _host = new(("ui/rate", Button));

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void AuthoredEventIsSentAgainOnEveryCallAndNeverPooled()
    {
        var actions = new List<string>();
        _host.Listener.Subscribe<RateUsGameEvent>(e => actions.Add(e.Action));
        var sender = _host.Scenes.Instantiate("ui/rate").GetComponent<SendGameEvent>()!;

        sender.Send();
        sender.Send();

        Assert.Equal(["yes", "yes"], actions);
        // The event comes from JSON and not from the bus's Acquire, so both sends are expected to
        // warn: two calls, two lines with the full type name.
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "Orphan event: " + typeof(RateUsGameEvent).FullName));
    }

    [Theory]
    [InlineData("""{ "type": "NoSuchGameEvent" }""", "'NoSuchGameEvent' is not an event class")]
    [InlineData("""{ "type": "RateUsGameEvent", "fields": { "Mood": "x" } }""", "Mood")]
    [InlineData("""{ "fields": {} }""", "needs a \"type\"")]
    public void BrokenAuthoredEventNamesTheProblem(string json, string message)
    {
        var e = Assert.Throws<JsonException>(() => JsonSerializer.Deserialize<GameEvent>(json));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void ComponentsOfOneObjectShareAChannel()
    {
        var obj = _host.Scenes.ActiveScene!.CreateObject("car");
        var a = obj.AddComponent<SendGameEvent>();
        var b = obj.AddComponent<InjectingPrefabInstanceFactoryTests.BusProbe>();
        var other = _host.Scenes.ActiveScene.CreateObject("other").AddComponent<SendGameEvent>();
        var heard = new List<string>();
        // Passing a component as the second argument limits the subscription to the channel of its
        // object.
        _host.Listener.Subscribe<RateUsGameEvent>(e => heard.Add(e.Action), a);

        _host.Bus.SendEvent<RateUsGameEvent>(e => e.Action = "wrong object", other.SceneObject);
        // Sent through the sibling component with Action left unset, this becomes heard[0]. The
        // event to the other object is not heard, so three sends leave two entries.
        _host.Bus.SendEvent(_host.Bus.Acquire<RateUsGameEvent>(), b);
        _host.Bus.SendEvent<RateUsGameEvent>(e => e.Action = "same object", obj);

        Assert.Equal(2, heard.Count);
        Assert.Equal("same object", heard[1]);
    }
}
