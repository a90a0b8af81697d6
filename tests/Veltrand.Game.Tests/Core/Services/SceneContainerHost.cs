/*
 * Sets up what scene tests need: a frame loop, a scene manager with an active scene, and a
 * container that can inject into components. Templates come from name and JSON pairs held in
 * memory. The order in the constructor matters, because the container binds the scene manager and
 * the scene manager then takes its component initializer from the container.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;

namespace Veltrand.Game.Tests.Core.Services;

/// <summary>A container with the bus and the injecting template factory over a scene manager with in-memory files.</summary>
public sealed class SceneContainerHost : IDisposable
{
    public SceneContainerHost(params (string Name, string Json)[] files)
    {
        var library = new SceneLibrary(null);
        foreach (var (name, json) in files)
        {
            library.Add(name, json);
        }

        // Loop has a property initializer, which runs before the constructor body, so it is
        // already set here.
        Scenes = new SceneManager(Loop, library);
        Scenes.CreateScene("test");
        Container = DiContainer.Build([], b =>
        {
            b.BindInterfaces<GameEventBroker>();
            b.BindInstance(Scenes);
            b.Bind<IPrefabInstanceFactory, InjectingPrefabInstanceFactory>();
            b.BindSelf<IdentifiableService>();
        });
        // The cast needs the bound factory to implement IComponentInitializer as well. A binding
        // that does not would throw here.
        Scenes.ComponentInitializer = (IComponentInitializer)Container.Resolve<IPrefabInstanceFactory>();
    }

    public FrameLoop Loop { get; } = new();

    public SceneManager Scenes { get; }

    public DiContainer Container { get; }

    public IGameEventSender Bus => Container.Resolve<IGameEventSender>();

    public IGameEventListener Listener => Container.Resolve<IGameEventListener>();

    public void Frame() => Loop.RunFrame(1.0 / 60);

    /// <summary>
    /// Teardown runs in reverse order of construction, with the container before the scenes it was
    /// given.
    /// </summary>
    public void Dispose()
    {
        Container.Dispose();
        Scenes.Dispose();
    }
}
