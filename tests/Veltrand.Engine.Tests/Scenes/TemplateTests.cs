/*
 * Checks how SceneManager turns a JSON template into live objects: how references are resolved,
 * when an initializer runs relative to Awake, and what remains after a failed call. Each test
 * hands name and JSON text pairs to SceneFileTests.FileHost, instantiates through host.Manager,
 * then inspects the returned root or the scene's root list. The nested initializers take part in
 * the build itself: Watching records the components it is given, Failing throws at the first one.
 */
using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// The references run both ways: the base names the hook before the hook's own entry appears,
    /// and the hook names the base. They can therefore be set only once both objects exist. The
    /// same kind of "ref" fills Target with an object and Partner with that object's FileProbe, so
    /// the field's type decides what is looked up.
    /// </summary>
    private const string Crane = """
        { "objects": [
          { "id": "base", "name": "Crane", "position": [0, 0, 5],
            "components": [ { "type": "FileProbe", "fields": { "Target": { "ref": "hook" }, "Partner": { "ref": "hook" } } } ],
            "children": [ { "id": "hook", "name": "Hook", "position": [0, 3, 0],
              "components": [ { "type": "FileProbe", "fields": { "Partner": { "ref": "base" } } } ] } ] } ] }
        """;

    /// <summary>
    /// Spawn is plain text here but arrives in the probe as a template that can be instantiated.
    /// Loading the yard does not build the crane.
    /// </summary>
    private const string Yard = """
        { "objects": [ { "name": "Yard", "components": [ { "type": "FileProbe", "fields": { "Spawn": "templates/crane" } } ] } ] }
        """;

    [Fact]
    public void EachInstanceReferencesItsOwnObjects()
    {
        using var host = SceneFileTests.FileHost(("templates/crane", Crane));
        var parent = host.Scene.CreateObject("site");
        parent.LocalPosition = new Vector3(100, 0, 0);

        var first = host.Manager.Instantiate("templates/crane", parent);
        var second = host.Manager.Instantiate("templates/crane");

        foreach (var root in new[] { first, second })
        {
            var probe = root.GetComponent<FileProbe>()!;
            var hook = root.Find("Hook")!;
            // Comparing with the hook found under this same root catches a reference that leads
            // into the other instance or back to a shared template object.
            Assert.Same(hook, probe.Target);
            Assert.Same(hook.GetComponent<FileProbe>(), probe.Partner);
            Assert.Same(probe, hook.GetComponent<FileProbe>()!.Partner);
            Assert.True(probe.IsActiveAndEnabled);
        }

        Assert.NotSame(first.Find("Hook"), second.Find("Hook"));
        Assert.Same(parent, first.Parent);
        // World positions add up along the parents: site (100, 0, 0), base (0, 0, 5) and hook (0,
        // 3, 0) give (100, 3, 5). The second instance has no parent, so its x stays 0.
        Assert.Equal(new Vector3(100, 3, 5), first.Find("Hook")!.Position);
        Assert.Null(second.Parent);
        Assert.Equal(new Vector3(0, 3, 5), second.Find("Hook")!.Position);
    }

    [Fact]
    public void InitializerSeesEveryComponentWithItsFieldsBeforeAnyAwakes()
    {
        using var host = SceneFileTests.FileHost(("templates/crane", Crane));
        var initializer = new Watching();

        var root = host.Manager.Instantiate("templates/crane", null, initializer);

        // The order matters: the root's component comes before its child's. This check also keeps
        // the next one meaningful, because the flag starts as true and would stay so if the
        // initializer were never called.
        Assert.Equal(["Crane", "Hook"], initializer.Seen);
        Assert.True(initializer.AllFieldsSetAndNoneAwake);
        Assert.True(root.GetComponent<FileProbe>()!.PartnerSetAtAwake);
    }

    [Fact]
    public void ManagerInitializerServesSceneLoadsAndTemplatesUnlessTheCallGivesOne()
    {
        using var host = SceneFileTests.FileHost(("templates/crane", Crane), ("yard", Yard));
        var shared = new Watching();
        var own = new Watching();
        host.Manager.ComponentInitializer = shared;

        var yard = host.Manager.LoadScene("yard", LoadSceneMode.Additive);
        var spawn = yard.Find("Yard")!.GetComponent<FileProbe>()!.Spawn!;
        host.Manager.Instantiate(spawn, yard.Find("Yard"), own);
        host.Manager.Instantiate(spawn);

        Assert.Equal("templates/crane", spawn.Name);
        // The shared initializer sees Yard from the scene load, and Crane and Hook only from the
        // last Instantiate. The call in between passes its own initializer, which replaces the
        // shared one instead of running beside it.
        Assert.Equal(["Yard", "Crane", "Hook"], shared.Seen);
        Assert.Equal(["Crane", "Hook"], own.Seen);
    }

    [Fact]
    public void TemplateNeedsExactlyOneRoot()
    {
        using var host = SceneFileTests.FileHost(("templates/pair", """{ "objects": [ { "name": "A" }, { "name": "B" } ] }"""));

        var e = Assert.Throws<SceneFileException>(() => host.Manager.Instantiate("templates/pair"));

        // The message names the file with its extension, although the call gave only
        // "templates/pair".
        Assert.Equal("templates/pair.json: a template needs exactly one root object, it has 2", e.Message);
        Assert.Empty(host.Scene.RootObjects);
    }

    [Fact]
    public void AskingForAComponentTheRootLacksLeavesNothingBehind()
    {
        using var host = SceneFileTests.FileHost(("templates/crane", Crane));

        // The crane's root carries only a FileProbe, so asking for a Recorder must fail. The
        // closing call uses the same template with a type the root does have, which shows that the
        // failure came from the requested type.
        var e = Assert.Throws<InvalidOperationException>(() => host.Manager.Instantiate<Recorder>(host.Manager.Library.Template("templates/crane")));

        Assert.Contains("has no Recorder", e.Message);
        Assert.Empty(host.Scene.RootObjects);
        Assert.NotNull(host.Manager.Instantiate<FileProbe>(host.Manager.Library.Template("templates/crane")));
    }

    [Fact]
    public void FailingInitializerLeavesNothingHalfBuilt()
    {
        using var host = SceneFileTests.FileHost(("templates/crane", Crane));

        // Assert.Throws accepts only the exact exception type, so the initializer's exception must
        // reach the caller without being wrapped in another type.
        Assert.Throws<InvalidOperationException>(() => host.Manager.Instantiate("templates/crane", null, new Failing()));

        Assert.Empty(host.Scene.RootObjects);
    }

    private sealed class Watching : IComponentInitializer
    {
        public List<string> Seen { get; } = [];

        public bool AllFieldsSetAndNoneAwake { get; private set; } = true;

        public void Initialize(Component component)
        {
            Seen.Add(component.Name);
            // PartnerSetAtAwake can be true only after Awake has run, so seeing it here means the
            // initializer came too late. A null Partner means it came before the fields were set.
            if (component is FileProbe probe && (probe.Partner == null || probe.PartnerSetAtAwake))
            {
                AllFieldsSetAndNoneAwake = false;
            }
        }
    }

    private sealed class Failing : IComponentInitializer
    {
        public void Initialize(Component component) => throw new InvalidOperationException("no container");
    }
}
