namespace Veltrand.Engine.Scenes;

/// <summary>
/// A template (prefab): a file of the scene library with exactly one root object, instantiated on demand by
/// <see cref="SceneManager.Instantiate(SceneTemplate, SceneObject?, IComponentInitializer?)"/>. A serialized field
/// of this type takes the template's name in a file. Cheap to hold; the file is read once, on first use.
/// </summary>
public sealed class SceneTemplate
{
    internal SceneTemplate(SceneLibrary library, string name)
    {
        Library = library;
        Name = name;
    }

    /// <summary>The template's name in its library ("templates/Crate").</summary>
    public string Name { get; }

    internal SceneLibrary Library { get; }

    public override string ToString() => $"Template '{Name}'";
}
