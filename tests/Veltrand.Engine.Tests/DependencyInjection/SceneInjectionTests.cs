/*
 * Checks that components get their dependencies before they awake, whether they come from a
 * template, a loaded scene or a later spawn. A root container holds the journal and Alpha; a scene
 * with a SceneContext gets a child container in which RaceTestInstaller binds Beta. DiProbe
 * records what it was given and when, so a test can tell which container injected it. Unloading
 * such a scene, or failing to load it, has to dispose the child container and leave the root as it
 * was.
 */
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tests.DependencyInjection;

public sealed class SceneInjectionTests : IDisposable
{
    private const string ProbeTemplate = """
        { "objects": [ { "name": "Probe", "components": [ { "type": "DiProbe" } ],
          "children": [ { "name": "Child", "components": [ { "type": "DiProbe" } ] } ] } ] }
        """;

    /// <summary>
    /// RaceProbe stands before Context on purpose of the check: the scene's container must serve it
    /// although the object that names the installer comes later in the list.
    /// </summary>
    private const string RaceScene = """
        { "objects": [
          { "name": "RaceProbe", "components": [ { "type": "DiProbe" } ] },
          { "name": "Context", "components": [ { "type": "SceneContext", "fields": { "Installers": ["RaceTestInstaller"] } } ] } ] }
        """;

    private const string LobbyScene = """
        { "objects": [ { "name": "Probe", "components": [ { "type": "DiProbe" } ] } ] }
        """;

    /// <summary>
    /// Context brings a valid installer, so Beta gets created, and Needy then asks for an unbound
    /// type. That makes the load fail with a container that has to be cleaned up.
    /// </summary>
    private const string BrokenScene = """
        { "objects": [
          { "name": "Context", "components": [ { "type": "SceneContext", "fields": { "Installers": ["RaceTestInstaller"] } } ] },
          { "name": "Needy", "components": [ { "type": "DiNeedsMissing" } ] } ] }
        """;

    private readonly Journal _journal = new();
    private readonly FrameLoop _loop = new();
    private readonly SceneManager _scenes;
    private readonly DiContainer _root;

    public SceneInjectionTests()
    {
        var library = new SceneLibrary(null);
        library.Add("templates/probe", ProbeTemplate);
        library.Add("race", RaceScene);
        library.Add("lobby", LobbyScene);
        library.Add("broken", BrokenScene);
        _scenes = new SceneManager(_loop, library);
        _root = DiContainer.Build([], c =>
        {
            c.BindInstance(_journal);
            c.BindSelfAndInterfaces<Alpha>();
        });
    }

    /// <summary>
    /// Scenes go first, so their components are gone before the container that supplied their
    /// services is disposed.
    /// </summary>
    public void Dispose()
    {
        _scenes.Dispose();
        _root.Dispose();
    }

    [Fact]
    public void Every_component_of_an_instantiated_template_is_injected_before_any_awakes()
    {
        _scenes.CreateScene("main");

        var probe = _root.InstantiateTemplate<DiProbe>(_scenes, _scenes.Library.Template("templates/probe"));

        // Parent and child are both checked, since injection has to reach the whole template
        // hierarchy and not just the component that is returned.
        var child = probe.SceneObject.Find("Child")!.GetComponent<DiProbe>()!;
        foreach (var p in new[] { probe, child })
        {
            Assert.Same(_root.Resolve<Alpha>(), p.Alpha);
            Assert.True(p.InjectedBeforeAwake);
        }
    }

    [Fact]
    public void A_service_bound_from_a_template_is_the_instances_component_injected_once()
    {
        _scenes.CreateScene("main");

        // The factory instantiates the template through the container, which already injects the
        // component. Resolving it must not inject it again, hence the expected InjectCalls of 1.
        var container = _root.CreateChild(new DelegateInstaller(c =>
            c.BindSelf<DiProbe>().FromMethod(c => c.InstantiateTemplate<DiProbe>(_scenes, _scenes.Library.Template("templates/probe")))));

        var probe = container.Resolve<DiProbe>();
        Assert.Equal("Probe", probe.Name);
        Assert.Equal(1, probe.InjectCalls);
        Assert.Same(_root.Resolve<Alpha>(), probe.Alpha);
    }

    [Fact]
    public void A_scene_with_a_context_gets_its_own_child_container_for_its_life()
    {
        // Nothing reads this variable, but it is the link between _scenes and _root: it has to
        // exist before LoadScene for the loaded components to be injected.
        using var contexts = NewContexts();
        var lobby = _scenes.LoadScene("lobby");
        var lobbyProbe = lobby.Find("Probe")!.GetComponent<DiProbe>()!;

        var race = _scenes.LoadScene("race", LoadSceneMode.Additive);
        var raceProbe = race.Find("RaceProbe")!.GetComponent<DiProbe>()!;
        var raceContainer = race.Find("Context")!.GetComponent<SceneContext>()!.Container!;
        // The parent lies in the race scene, so the spawned probe must get that scene's Beta even
        // though the call names no container.
        var spawned = _scenes.Instantiate<DiProbe>(_scenes.Library.Template("templates/probe"), race.Find("RaceProbe"));
        // Ticking the root also ticks its child containers, so Alpha is followed by Beta.
        _root.Tick();

        Assert.Null(lobbyProbe.Race);
        Assert.Same(_root.Resolve<Alpha>(), lobbyProbe.Alpha);
        Assert.Same(raceContainer.Resolve<Beta>(), raceProbe.Race);
        Assert.Same(_root.Resolve<Alpha>(), raceProbe.Alpha);
        Assert.Same(raceContainer.Resolve<Beta>(), spawned.Race);
        Assert.True(raceProbe.InjectedBeforeAwake);
        Assert.True(_journal.Entries.IndexOf("init:Beta") < _journal.Entries.IndexOf("awake:RaceProbe"));
        Assert.Equal(new[] { "Alpha", "Beta" }, _journal.Of("tick"));

        _scenes.UnloadScene("race");
        _root.Tick();

        Assert.Equal(new[] { "Beta" }, _journal.Of("dispose"));
        Assert.True(raceContainer.IsDisposed);
        Assert.Empty(_root.Children);
        // The journal accumulates: the first Tick gave Alpha and Beta, and the one after the
        // unload adds only Alpha.
        Assert.Equal(new[] { "Alpha", "Beta", "Alpha" }, _journal.Of("tick"));
    }

    [Fact]
    public void A_scene_whose_component_cannot_be_injected_fails_to_load_and_leaves_no_container()
    {
        using var contexts = NewContexts();

        var e = Assert.Throws<MissingBindingException>(() => _scenes.LoadScene("broken"));

        Assert.Equal(typeof(IMissing), e.RequestedType);
        // The chain names the type that asked for the missing one, here just the component itself.
        Assert.Equal(new[] { typeof(DiNeedsMissing) }, e.Chain);
        Assert.Empty(_scenes.Scenes);
        Assert.Empty(_root.Children);
        // Beta's entry proves that the scene's container was already populated when the load
        // failed, and that it was disposed rather than dropped.
        Assert.Equal(new[] { "Beta" }, _journal.Of("dispose"));
    }

    private SceneContexts NewContexts()
    {
        var catalog = new InstallerCatalog();
        // The scene JSON refers to the installer by its class name, so the type must be registered
        // before such a scene loads.
        catalog.Register<RaceTestInstaller>();
        return new SceneContexts(_root, _scenes, catalog);
    }
}

public sealed class RaceTestInstaller : Installer
{
    /// <summary>
    /// Beta is bound only in the scene's container, which makes its presence the sign that a
    /// component was injected from there.
    /// </summary>
    public override void InstallBindings() => Container.BindSelfAndInterfaces<Beta>();
}

public sealed class DiProbe : Component
{
    public Alpha? Alpha { get; private set; }

    public Beta? Race { get; private set; }

    public bool InjectedBeforeAwake { get; private set; }

    public int InjectCalls { get; private set; }

    /// <summary>
    /// Alpha is required, whereas Beta is looked up with TryResolve and stays null where no race
    /// installer ran, as in the lobby scene.
    /// </summary>
    [Inject]
    public void Construct(Alpha alpha, DiContainer container)
    {
        InjectCalls++;
        Alpha = alpha;
        Race = container.TryResolve<Beta>();
    }

    /// <summary>
    /// Alpha is set only by Construct, so a non-null value here means injection came first. The
    /// journal is reached through Alpha, so an uninjected probe logs nothing.
    /// </summary>
    protected override void Awake()
    {
        InjectedBeforeAwake = Alpha != null;
        Alpha?.Journal.Add("awake:" + Name);
    }
}

public sealed class DiNeedsMissing : Component
{
    [Inject]
    public void Construct(IMissing missing) => _ = missing;
}
