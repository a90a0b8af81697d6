using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.Core;

public static partial class Utils
{
    /// <summary>
    /// The object at <paramref name="childPath"/> below <paramref name="parent"/>; when it is not there, the same
    /// search below each child in order, depth first. Null when nowhere.
    /// </summary>
    public static SceneObject? DeepSearch(SceneObject parent, string childPath)
    {
        ArgumentNullException.ThrowIfNull(parent);
        if (parent.Find(childPath) is { } found)
        {
            return found;
        }

        foreach (var child in parent.Children)
        {
            if (DeepSearch(child, childPath) is { } deeper)
            {
                return deeper;
            }
        }

        return null;
    }

    /// <summary>"/" + the names from the root down to the object, joined by "/"; null for no object.</summary>
    public static string? GetObjectFullPath(SceneObject? obj) => obj is null ? null : "/" + obj.Path;

    /// <summary>Whether the object or any ancestor carries <paramref name="tag"/>.</summary>
    public static bool HasTagInParents(SceneObject obj, string tag)
    {
        ArgumentNullException.ThrowIfNull(obj);
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o.Tag == tag)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Destroys the component at the end of the frame; nothing for no component.</summary>
    public static void DestroyComponent(Component? component) => component?.Destroy();

    /// <summary>Destroys the object at the end of the frame; nothing for no object.</summary>
    public static void DestroySceneObject(SceneObject? obj) => obj?.Destroy();

    /// <summary>Destroys the component's object at the end of the frame; nothing for no component.</summary>
    public static void DestroySceneObject(Component? component) => component?.SceneObject.Destroy();

    /// <summary>
    /// Fills <paramref name="field"/> when it holds no live component: the <typeparamref name="T"/> on
    /// <paramref name="c"/>'s object (or on it and its ancestors when <paramref name="findInParent"/>); when
    /// there is none and <paramref name="add"/>, a new one added to the object and handed to <paramref name="initNew"/>.
    /// </summary>
    public static void InitializeComponentField<T>(Component c, ref T? field, bool findInParent, bool add, Action<T>? initNew = null)
        where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(c);
        if (IsLiveObject(field))
        {
            return;
        }

        field = findInParent ? c.SceneObject.GetComponentInParent<T>() : c.SceneObject.GetComponent<T>();
        if (field is null && add)
        {
            field = c.SceneObject.AddComponent<T>();
            initNew?.Invoke(field);
        }
    }

    /// <summary><paramref name="checkObj"/> when it is a live object (not null and not destroyed), else <paramref name="defaultObj"/>.</summary>
    public static T? OrDefault<T>(T? checkObj, T? defaultObj)
        where T : class => IsLiveObject(checkObj) ? checkObj : defaultObj;

    private static bool IsLiveObject(object? obj) => obj switch
    {
        null => false,
        Component component => !component.IsDestroying && !component.IsDestroyed,
        SceneObject sceneObject => !sceneObject.IsDestroying && !sceneObject.IsDestroyed,
        DataObject data => DataObject.IsLive(data),
        _ => true,
    };
}
