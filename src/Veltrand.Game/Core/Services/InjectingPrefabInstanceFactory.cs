using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Scenes;

namespace Veltrand.Core.Services;

/// <summary>
/// Instantiates templates through the container: each component of the copy gets its injection members filled
/// before any of them awakes. Reaches the scene manager through the same container.
/// </summary>
public sealed class InjectingPrefabInstanceFactory : IPrefabInstanceFactory, IComponentInitializer
{
    private DiContainer? _container;

    [Inject]
    public void Inject(DiContainer container) => _container = container;

    public T Instantiate<T>(SceneTemplate template)
        where T : Component => Scenes.Instantiate<T>(template, null, this);

    public T Instantiate<T>(SceneTemplate template, SceneObject parent)
        where T : Component => Scenes.Instantiate<T>(template, parent, this);

    public SceneObject Instantiate(SceneTemplate template, SceneObject parent) => Scenes.Instantiate(template, parent, this);

    /// <summary>Fills the component's injection members from the container.</summary>
    public void Initialize(Component component) => Container.Inject(component);

    private DiContainer Container => _container ?? throw new InvalidOperationException("InjectingPrefabInstanceFactory has not been injected");

    private SceneManager Scenes => Container.Resolve<SceneManager>();
}
