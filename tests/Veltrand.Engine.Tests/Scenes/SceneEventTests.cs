/*
 * Checks events whose calls are wired in scene files: loading, resolving targets, passing
 * arguments and reporting broken entries. JSON is handed to SceneFileTests.FileHost, loaded or
 * instantiated by name, and the events on an EventProbe are raised. An EventReceiver on the lamp
 * writes down its calls, which gives the order and arguments to compare. Faults in a file must
 * surface as a SceneFileException when loading, whereas a call that throws when raised is just
 * logged.
 */
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class SceneEventTests
{
    /// <summary>
    /// The button refers to "lamp" before that object appears in the file, so references have to be
    /// resolved after the objects are built. "Set" appears with and without an argument to tell a
    /// fixed value from a raised one.
    /// </summary>
    private const string Wired = """
        { "objects": [
          { "id": "button", "name": "Button", "components": [ { "type": "EventProbe", "fields": {
              "Plain": [
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping" },
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Boom" },
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set", "argument": true },
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Scale", "argument": 0.25 } ],
              "WithValue": [
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set" },
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set", "argument": false },
                { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping" } ] } } ] },
          { "id": "lamp", "name": "Lamp", "components": [ { "type": "EventReceiver" } ] } ] }
        """;

    [Fact]
    public void AFileWiresCallsThatRunInOrderWithFixedBoolOrNumberOrRaisedArgumentsPastAFailingOne()
    {
        using var log = new LogCapture();
        using var host = SceneFileTests.FileHost(("wired", Wired));
        var scene = host.Manager.LoadScene("wired", LoadSceneMode.Additive);
        var probe = scene.Find("Button")!.GetComponent<EventProbe>()!;
        var lamp = scene.Find("Lamp")!.GetComponent<EventReceiver>()!;

        probe.Plain!.Invoke();
        probe.WithValue!.Invoke(true);
        probe.WithValue.Invoke(false);

        // The first three entries come from Plain, where Boom leaves no entry and does not stop
        // Set and Scale after it. Then WithValue gives three per raise: the raised value, the
        // fixed False, and ping. Raising true gives "set True", "set False", "ping"; raising false
        // gives "set False" twice, then "ping".
        Assert.Equal(["ping", "set True", "scale 0.25", "set True", "set False", "ping", "set False", "set False", "ping"], lamp.Calls);
        Assert.Contains(log.Sink.Lines, l => l.Message.StartsWith("[scene] event call EventReceiver.Boom on 'Lamp' failed: boom", StringComparison.Ordinal));
    }

    [Fact]
    public void AValueEventPassesTheRaisedValueToMethodsTakingItAndFixedBoolsToTheOthers()
    {
        const string file = """
            { "objects": [
              { "id": "button", "name": "Button", "components": [ { "type": "EventProbe", "fields": { "WithCount": [
                  { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Count" },
                  { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set", "argument": true },
                  { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping" } ] } } ] },
              { "id": "lamp", "name": "Lamp", "components": [ { "type": "EventReceiver" } ] } ] }
            """;
        using var host = SceneFileTests.FileHost(("counted", file));
        var scene = host.Manager.LoadScene("counted", LoadSceneMode.Additive);
        var probe = scene.Find("Button")!.GetComponent<EventProbe>()!;
        var lamp = scene.Find("Lamp")!.GetComponent<EventReceiver>()!;

        // A call made in code that raises the same event again still sees its own value afterwards.
        probe.WithCount!.AddListener(v => lamp.Calls.Add($"code {v}"));
        probe.WithCount.AddListener(v =>
        {
            // The guard limits the nesting to one level: raising 3 raises 4, and 4 raises nothing
            // more.
            if (v == 3)
            {
                probe.WithCount.Invoke(4);
            }
        });
        probe.WithCount.AddListener(v => lamp.Calls.Add($"last {v}"));
        probe.WithCount.Invoke(3);

        // Calls from the file run before listeners added in code. The nested raise of 4 runs to
        // its end, "last 4" included, before the outer raise resumes, and the outer one must still
        // hand 3 to its last listener.
        Assert.Equal(["count 3", "set True", "ping", "code 3", "count 4", "set True", "ping", "code 4", "last 4", "last 3"], lamp.Calls);
    }

    [Fact]
    public void EachInstanceOfATemplateCallsItsOwnTargets()
    {
        const string template = """
            { "objects": [ { "name": "Button",
                "components": [ { "type": "EventProbe", "fields": {
                  "Plain": [ { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping" } ] } } ],
                "children": [ { "id": "lamp", "name": "Lamp", "components": [ { "type": "EventReceiver" } ] } ] } ] }
            """;
        using var host = SceneFileTests.FileHost(("button", template));
        var first = host.Manager.Instantiate("button");
        // Both instances come from the same template text, so the id "lamp" must be resolved
        // within an instance and not shared across the host.
        var second = host.Manager.Instantiate("button");

        first.GetComponent<EventProbe>()!.Plain!.Invoke();

        Assert.Equal(["ping"], first.Find("Lamp")!.GetComponent<EventReceiver>()!.Calls);
        Assert.Empty(second.Find("Lamp")!.GetComponent<EventReceiver>()!.Calls);
    }

    [Fact]
    public void EntriesOfAListOnAComponentResolveTheirReferencesAndEventLists()
    {
        const string file = """
            { "objects": [
              { "id": "button", "name": "Button", "components": [ { "type": "EventProbe", "fields": { "Entries": [
                  { "Name": "first", "Target": { "ref": "lamp" }, "Fired": [ { "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping" } ] },
                  { "Name": "second" } ] } } ] },
              { "id": "lamp", "name": "Lamp", "components": [ { "type": "EventReceiver" } ] } ] }
            """;
        using var host = SceneFileTests.FileHost(("entries", file));
        var scene = host.Manager.LoadScene("entries", LoadSceneMode.Additive);
        var entries = scene.Find("Button")!.GetComponent<EventProbe>()!.Entries;

        entries[0].Fired!.Invoke();

        Assert.Equal(["first", "second"], entries.Select(e => e.Name));
        Assert.Same(scene.Find("Lamp"), entries[0].Target);
        // An event list that the entry leaves out stays null and does not become an empty event,
        // so callers need a null check before Invoke.
        Assert.Null(entries[1].Fired);
        Assert.Equal(["ping"], scene.Find("Lamp")!.GetComponent<EventReceiver>()!.Calls);
    }

    [Fact]
    public void AnEntryWithAnUnknownFieldFailsTheFileNamingTheItem()
    {
        // The misspelt "Nmae" is deliberate. Items are counted from 0, so the second entry is
        // reported as item 1.
        const string file = """{ "objects": [ { "name": "Button", "components": [ { "type": "EventProbe", "fields": { "Entries": [ { "Name": "a" }, { "Nmae": "b" } ] } } ] } ] }""";
        using var host = SceneFileTests.FileHost(("broken", file));

        var e = Assert.Throws<SceneFileException>(() => host.Manager.LoadScene("broken"));

        Assert.Contains("field 'Entries': item 1: 'Nmae' is not a field of EventEntry (known: Fired, Name, Target)", e.Message);
    }

    /// <summary>
    /// Pairs one broken call with the end of the message it must give. The call is inserted as the
    /// sole entry of Plain, hence "call 0" throughout. An argument's JSON type takes part in
    /// finding the method: for Set, which takes a bool, the number 1 leads to a search for
    /// Set(Single) and fails, while "yes" is rejected before any method is looked up.
    /// </summary>
    public static TheoryData<string, string> BrokenCalls => new()
    {
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Fly" }""",
            "field 'Plain': call 0: EventReceiver has no public method Fly() or Fly(bool) returning nothing" },
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set" }""",
            "field 'Plain': call 0: EventReceiver.Set takes a bool: give it an \"argument\"" },
        { """{ "target": { "ref": "button" }, "component": "EventReceiver", "method": "Ping" }""",
            "field 'Plain': call 0: object 'Button' (id 'button') has no EventReceiver" },
        { """{ "target": { "ref": "lamp" }, "component": "NoSuchThing", "method": "Ping" }""",
            "field 'Plain': call 0: unknown component type 'NoSuchThing'" },
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping", "delay": 1 }""",
            "field 'Plain': call 0: unknown key 'delay'" },
        { """{ "target": { "ref": "lamp" }, "method": "Ping" }""",
            "field 'Plain': call 0: needs a target, a component type name and a method name" },
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set", "argument": "yes" }""",
            "field 'Plain': call 0: 'argument' must be true, false or a number" },
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Set", "argument": 1 }""",
            "field 'Plain': call 0: EventReceiver has no public method Set() or Set(Single) returning nothing" },
        { """{ "target": { "ref": "lamp" }, "component": "EventReceiver", "method": "Ping", "argument": 1 }""",
            "field 'Plain': call 0: EventReceiver.Ping takes no number: give it no \"argument\"" },
    };

    [Theory]
    [MemberData(nameof(BrokenCalls))]
    public void ABrokenCallFailsTheFileNamingTheFieldAndTheCall(string call, string expected)
    {
        // With two dollar signs the double braces mark the inserted call, and single braces are
        // plain JSON.
        var json = $$"""
            { "objects": [
              { "id": "button", "name": "Button", "components": [ { "type": "EventProbe", "fields": { "Plain": [ {{call}} ] } } ] },
              { "id": "lamp", "name": "Lamp", "components": [ { "type": "EventReceiver" } ] } ] }
            """;
        using var host = SceneFileTests.FileHost(("broken", json));

        var e = Assert.Throws<SceneFileException>(() => host.Manager.LoadScene("broken"));

        // The fixed prefix adds file, object and component, so the rows need to spell out just the
        // part from the field onwards.
        Assert.Contains("broken.json: object 'Button': component EventProbe: " + expected, e.Message);
    }
}
