namespace Veltrand.Engine.Scenes;

public sealed partial class SceneManager
{
    /// <summary>
    /// Called for every component built from a file (scene loads and template instances) unless the call gives
    /// its own: where the game's container injects scene components. Null: none.
    /// </summary>
    public IComponentInitializer? ComponentInitializer { get; set; }

    /// <summary>
    /// Builds an instance of <paramref name="template"/> (a file with exactly one root object) under
    /// <paramref name="parent"/>, or at the root of <see cref="ActiveScene"/> when null. References inside the template
    /// point to the instance's own objects. Every field is set and <paramref name="initializer"/> (else
    /// <see cref="ComponentInitializer"/>) has seen every component before the first Awake; the instance is live when
    /// this returns.
    /// </summary>
    /// <exception cref="SceneFileException">The template is missing, broken or has not exactly one root object.</exception>
    public SceneObject Instantiate(SceneTemplate template, SceneObject? parent = null, IComponentInitializer? initializer = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        var description = template.Library.Get(template.Name);
        if (description.Roots.Count != 1)
        {
            throw new SceneFileException(description.File, null, null, null, $"a template needs exactly one root object, it has {description.Roots.Count}");
        }

        var scene = parent?.Scene ?? ActiveScene ?? throw new InvalidOperationException($"No scene is loaded to instantiate {template} in");
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot instantiate {template} under the destroyed object '{parent.Name}'");
        }

        return SceneBuilder.Build(description, scene, parent, initializer ?? ComponentInitializer)[0];
    }

    /// <summary>
    /// As <see cref="Instantiate{T}(SceneTemplate, SceneObject?, IComponentInitializer?)"/>, at the root of
    /// <see cref="KeptScene"/> (made when missing): for the template instances that live as long as the game
    /// container, which may be made before any scene is loaded.
    /// </summary>
    public T InstantiateKept<T>(SceneTemplate template, IComponentInitializer? initializer = null)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(template);
        var description = template.Library.Get(template.Name);
        if (description.Roots.Count != 1)
        {
            throw new SceneFileException(description.File, null, null, null, $"a template needs exactly one root object, it has {description.Roots.Count}");
        }

        KeptScene ??= CreateScene(KeptSceneName);
        var root = SceneBuilder.Build(description, KeptScene, null, initializer ?? ComponentInitializer)[0];
        if (root.GetComponent<T>() is { } component)
        {
            return component;
        }

        DestroyNow(root);
        throw new InvalidOperationException($"The root of {template} has no {typeof(T).Name}");
    }

    /// <summary>As <see cref="Instantiate(SceneTemplate, SceneObject?, IComponentInitializer?)"/>, returning the root's <typeparamref name="T"/>.</summary>
    /// <exception cref="InvalidOperationException">The template's root has no <typeparamref name="T"/> (the instance is destroyed again).</exception>
    public T Instantiate<T>(SceneTemplate template, SceneObject? parent = null, IComponentInitializer? initializer = null)
        where T : class
    {
        var root = Instantiate(template, parent, initializer);
        if (root.GetComponent<T>() is { } component)
        {
            return component;
        }

        DestroyNow(root);
        throw new InvalidOperationException($"The root of {template} has no {typeof(T).Name}");
    }

    /// <summary>Instantiates the template named <paramref name="templateName"/> from <see cref="Library"/>.</summary>
    public SceneObject Instantiate(string templateName, SceneObject? parent = null, IComponentInitializer? initializer = null) =>
        Instantiate(Library.Template(templateName), parent, initializer);
}
