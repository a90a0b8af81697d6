/*
 * Checks that copies of a template get their services before their components awake, and that the
 * id registry refuses a second element with the same id. The host builds a real container and
 * scene manager over one in-memory template, and the log capture lets a test read the error that a
 * refusal writes. The probe component records at Awake whether the injected sender had arrived, so
 * the order of injection and waking can be read afterwards.
 */
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.Core.Services;

public sealed class InjectingPrefabInstanceFactoryTests : IDisposable
{
    /// <summary>
    /// The probe sits on both the root and its child, so injection is checked below the top object
    /// too. The fixed Id makes two copies of this template collide in the registry.
    /// </summary>
    private const string Badge = """
        { "objects": [ { "name": "Badge", "components": [ { "type": "BusProbe" }, { "type": "Identifiable", "fields": { "Id": "badge" } } ],
          "children": [ { "name": "Icon", "components": [ { "type": "BusProbe" } ] } ] } ] }
        """;

    private readonly LogCapture _log = new();
    private readonly SceneContainerHost _host = new(("templates/badge", Badge));

    public void Dispose()
    {
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void EveryComponentOfTheCopyHasItsServicesBeforeItAwakes()
    {
        var factory = _host.Container.Resolve<IPrefabInstanceFactory>();
        var parent = _host.Scenes.ActiveScene!.CreateObject("hud");

        var probe = factory.Instantiate<BusProbe>(_host.Scenes.Library.Template("templates/badge"), parent);

        Assert.Same(parent, probe.SceneObject.Parent);
        Assert.True(probe.HadBusAtAwake);
        Assert.True(probe.SceneObject.Find("Icon")!.GetComponent<BusProbe>()!.HadBusAtAwake);
    }

    [Fact]
    public void SecondElementWithAnIdKeepsTheFirst()
    {
        var service = _host.Container.Resolve<IdentifiableService>();
        var first = _host.Scenes.Instantiate("templates/badge").GetComponent<Identifiable>()!;
        var second = _host.Scenes.Instantiate("templates/badge").GetComponent<Identifiable>()!;

        // Add reports a duplicate by returning false and logging an error, and the first element
        // stays registered. Only the lookup of an unknown id throws.
        Assert.True(service.Add(first));
        Assert.False(service.Add(second));

        Assert.Same(first, service.GetIdentifiable("badge"));
        Assert.Throws<KeyNotFoundException>(() => service.GetIdentifiable("missing"));
        Assert.True(_log.Contains(LogLevel.Error, "Identifiable with id badge already exists."));
    }

    public sealed class BusProbe : Component
    {
        private IGameEventSender? _bus;

        public bool HadBusAtAwake { get; private set; }

        [Inject]
        public void Inject(IGameEventSender bus) => _bus = bus;

        /// <summary>
        /// Awake stores the answer once, so a sender injected later would still leave this false.
        /// </summary>
        protected override void Awake() => HadBusAtAwake = _bus != null;
    }
}
