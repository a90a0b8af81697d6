using Veltrand.Engine.Scenes;

namespace Veltrand.Core.Services;

/// <summary>Instantiates object templates so that every component of the copy receives its dependencies. Main thread.</summary>
public interface IPrefabInstanceFactory
{
    /// <summary>A copy of <paramref name="template"/> at the root of the active scene; returns the root's <typeparamref name="T"/>.</summary>
    T Instantiate<T>(SceneTemplate template)
        where T : Component;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>; returns the root's <typeparamref name="T"/>.</summary>
    T Instantiate<T>(SceneTemplate template, SceneObject parent)
        where T : Component;

    /// <summary>A copy of <paramref name="template"/> under <paramref name="parent"/>; returns its root object.</summary>
    SceneObject Instantiate(SceneTemplate template, SceneObject parent);
}
