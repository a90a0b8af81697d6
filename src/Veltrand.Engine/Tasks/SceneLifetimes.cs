using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Tasks;

/// <summary>Cancellation tokens tied to the life of scene objects: cancelled when the object is destroyed.</summary>
public static class SceneLifetimes
{
    /// <summary>
    /// A token cancelled at the end of the frame in which <paramref name="obj"/> (or an ancestor) is destroyed;
    /// already cancelled for an object that is gone. Pass it to main-thread waits so they stop with the object.
    /// </summary>
    public static CancellationToken GetDestroyToken(this SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroyed || obj.IsDestroying)
        {
            return new CancellationToken(canceled: true);
        }

        var anchor = obj.GetComponent<LifetimeAnchor>() ?? obj.AddComponent<LifetimeAnchor>();
        return anchor.Token;
    }

    /// <summary>The destroy token of the component's object.</summary>
    public static CancellationToken GetDestroyToken(this Component component) => component.SceneObject.GetDestroyToken();
}
