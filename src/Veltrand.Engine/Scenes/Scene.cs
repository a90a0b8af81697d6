namespace Veltrand.Engine.Scenes;

/// <summary>
/// A set of root objects loaded and unloaded together, by name. Made by <see cref="SceneManager.CreateScene"/>
/// or by loading a scene file. Main thread only.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(SceneManager manager, string name)
    {
        Manager = manager;
        Name = name;
    }

    public string Name { get; }

    public SceneManager Manager { get; }

    /// <summary>True from the end of loading until the scene is unloaded.</summary>
    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Makes an object at the root of this scene (or under <paramref name="parent"/>, which must belong to it).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        if (!IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{Name}' is not loaded");
        }

        if (parent != null && parent.Scene != this)
        {
            throw new ArgumentException($"Parent '{parent.Name}' belongs to scene '{parent.Scene.Name}', not '{Name}'", nameof(parent));
        }

        return new SceneObject(this, name, parent, suspended: false);
    }

    /// <summary>The object at <paramref name="path"/> from this scene's roots ("Track/Start"), or null.</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/');
        var rootName = slash < 0 ? path : path[..slash];
        for (var i = 0; i < _roots.Count; i++)
        {
            var root = _roots[i];
            if (root.Name != rootName || root.IsDestroyed)
            {
                continue;
            }

            if (slash < 0)
            {
                return root;
            }

            if (root.Find(path[(slash + 1)..]) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public override string ToString() => $"Scene '{Name}'";

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal List<SceneObject> RootList => _roots;
}
