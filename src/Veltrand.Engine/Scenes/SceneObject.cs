namespace Veltrand.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, an active flag, a place in a transform hierarchy and a list of
/// components. Made through <see cref="Scene.CreateObject"/> or <see cref="CreateChild"/>, by loading a scene
/// file or by instantiating a template. Main thread only.
/// An object is active in its hierarchy when it and every ancestor are active; its components run only then.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<SceneObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private string _name;
    private int _layer;

    internal SceneObject(Scene scene, string name, SceneObject? parent, bool suspended)
    {
        // A child made under an object already gone (from its OnDestroy, say) would never be destroyed itself.
        if (parent is { IsDestroyed: true })
        {
            throw new InvalidOperationException($"Cannot make '{name}' under the destroyed object '{parent.Name}'");
        }

        Scene = scene;
        _name = name ?? string.Empty;
        IsSuspended = suspended;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            scene.AddRoot(this);
        }

        ActiveInHierarchy = ComputeActive();
    }

    public string Name
    {
        get => _name;
        set => _name = value ?? string.Empty;
    }

    /// <summary>A free label for lookups (<see cref="SceneManager.FindWithTag"/>); empty when untagged.</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>How many rendering layers there are.</summary>
    public const int LayerCount = 32;

    /// <summary>The rendering layer (0 to 31), by which a camera culls at a distance of its own per layer.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < LayerCount ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"a layer is 0 to {LayerCount - 1}");
    }

    /// <summary>The scene the object belongs to; a child always belongs to its parent's scene.</summary>
    public Scene Scene { get; private set; }

    public SceneManager Manager => Scene.Manager;

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active (and not still being built from a file or template).</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once <see cref="Destroy"/> was called; the object goes at the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True once the object is gone from its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Being built: no component callback runs until the builder lets go.</summary>
    internal bool IsSuspended { get; set; }

    /// <summary>Components run on this object now.</summary>
    internal bool IsLive => ActiveInHierarchy && !IsDestroyed;

    /// <summary>The path from the scene's root, names joined by "/".</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Sets the active flag; enabling or disabling the components of this object and its children.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed)
        {
            return;
        }

        _activeSelf = active;
        Manager.RefreshHierarchy(this);
    }

    /// <summary>Makes a child object at the local origin.</summary>
    /// <exception cref="InvalidOperationException">This object is destroyed.</exception>
    public SceneObject CreateChild(string name) => new(Scene, name, this, suspended: false);

    /// <summary>
    /// Moves the object under <paramref name="parent"/> (null: to the root of its scene). With
    /// <paramref name="keepWorldPose"/> the world position, rotation and scale stay as they are; otherwise the local
    /// ones do. A parent in another scene moves the object (and its children) to that scene.
    /// </summary>
    /// <exception cref="InvalidOperationException">The parent is this object or one of its descendants, or destroyed.</exception>
    public void SetParent(SceneObject? parent, bool keepWorldPose = false)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent != null)
        {
            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException($"Cannot parent '{Name}' to the destroyed object '{parent.Name}'");
            }

            for (var p = parent; p != null; p = p.Parent)
            {
                if (p == this)
                {
                    throw new InvalidOperationException($"Cannot parent '{Name}' to itself or to one of its descendants ('{parent.Name}')");
                }
            }
        }

        var world = keepWorldPose ? LocalToWorld : default;
        Detach();
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
            MoveToScene(parent.Scene);
        }
        else
        {
            Scene.AddRoot(this);
        }

        if (keepWorldPose)
        {
            SetWorldMatrix(world);
        }

        MarkTransformDirty();
        Manager.RefreshHierarchy(this);
    }

    /// <summary>Adds a component of type <typeparamref name="T"/>; on an active object it awakes and enables at once.</summary>
    public T AddComponent<T>()
        where T : Component, new() => (T)AttachComponent(new T());

    /// <summary>Adds a component of <paramref name="type"/> (a non-abstract <see cref="Component"/> with a public parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        }

        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>The first component that is a <typeparamref name="T"/> (class or interface), or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Appends every component that is a <typeparamref name="T"/> to <paramref name="into"/>.</summary>
    public void GetComponents<T>(List<T> into)
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (_components[i] is T t && !_components[i].IsDestroyed)
            {
                into.Add(t);
            }
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or below it (depth first), skipping inactive objects unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Appends every <typeparamref name="T"/> on this object and below it (depth first) to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(into);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].GetComponentsInChildren(into, includeInactive);
        }
    }

    /// <summary>The first <typeparamref name="T"/> on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            if (o.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>
    /// The descendant at <paramref name="path"/>: child names joined by "/" ("Body/Wheel FL"); the first child of
    /// a name wins. Null when there is none.
    /// </summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current == null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>The first direct child named <paramref name="name"/>, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (var i = 0; i < _children.Count; i++)
        {
            if (_children[i].Name == name && !_children[i].IsDestroyed)
            {
                return _children[i];
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children at the end of the frame; a second call does nothing.</summary>
    public void Destroy() => Manager.RequestDestroy(this);

    public override string ToString() => $"SceneObject '{Path}'";

    internal void RefreshActive()
    {
        ActiveInHierarchy = ComputeActive();
    }

    internal List<SceneObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    internal void Detach()
    {
        if (Parent != null)
        {
            Parent._children.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    /// <summary>Moves this object and its children to the root of <paramref name="scene"/>, keeping the world pose.</summary>
    internal void MoveToRootOf(Scene scene)
    {
        var hadParent = Parent != null;
        var world = LocalToWorld;
        Detach();
        MoveToScene(scene);
        scene.AddRoot(this);
        if (hadParent)
        {
            SetWorldMatrix(world);
        }

        MarkTransformDirty();
        Manager.RefreshHierarchy(this);
    }

    private bool ComputeActive() => _activeSelf && !IsSuspended && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    private void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MoveToScene(scene);
        }
    }

    private Component AttachComponent(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to the destroyed object '{Name}'");
        }

        component.SceneObject = this;
        component.TypeInfo = ComponentTypeInfo.Of(component.GetType());
        _components.Add(component);
        Manager.Refresh(component);
        return component;
    }
}
