using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.DependencyInjection;

public sealed partial class DiContainer
{
    private IComponentInitializer? _componentInitializer;

    /// <summary>Injects components from this container; for scene loads and template instances that this container serves.</summary>
    public IComponentInitializer ComponentInitializer => _componentInitializer ??= new Injector(this);

    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="parent"/> (or at the root of the active scene),
    /// every component of the copy injected from this container before any of them awakes.
    /// </summary>
    public SceneObject InstantiateTemplate(SceneManager scenes, SceneTemplate template, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ThrowIfDisposed();
        return scenes.Instantiate(template, parent, ComponentInitializer);
    }

    /// <summary>As <see cref="InstantiateTemplate(SceneManager, SceneTemplate, SceneObject?)"/>, returning the root's <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The template's root has no <typeparamref name="T"/>.</exception>
    public T InstantiateTemplate<T>(SceneManager scenes, SceneTemplate template, SceneObject? parent = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(scenes);
        ThrowIfDisposed();
        return scenes.Instantiate<T>(template, parent, ComponentInitializer);
    }

    private sealed class Injector(DiContainer container) : IComponentInitializer
    {
        public void Initialize(Component component) => container.Inject(component);
    }
}
