using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// A camera of the rig: it works out where it would look from (<see cref="State"/>) and a <see cref="CameraBrain"/>
/// shows the live one of highest <see cref="Priority"/>, the newest on a tie. A camera under another camera (the
/// children of a mixing or free-look camera) is driven by that parent and is no candidate of its own.
/// </summary>
public abstract class VirtualCameraBase : Component
{
    [SerializeField]
    public int Priority { get; set; } = 10;

    /// <summary>The object the body follows; null leaves the camera where its own object is.</summary>
    [SerializeField]
    public SceneObject? Follow { get; set; }

    /// <summary>The object the aim looks at; null keeps the follow target's (or the own object's) rotation.</summary>
    [SerializeField]
    public SceneObject? LookAt { get; set; }

    /// <summary>The pose and lens worked out by the last <see cref="UpdateCameraState"/>.</summary>
    public CameraState State { get; protected set; } = CameraState.Default;

    /// <summary>The camera that drives this one, found when it went live; null for a brain candidate.</summary>
    public VirtualCameraBase? ParentCamera { get; private set; }

    /// <summary>Rises each time any camera of the scenes goes live: the larger, the newer.</summary>
    public long ActivationIndex { get; internal set; }

    /// <summary>Works out <see cref="State"/> for this frame; <paramref name="deltaTime"/> in seconds. Allocates nothing.</summary>
    public abstract void UpdateCameraState(float deltaTime);

    internal override void OnLiveChanged(bool live)
    {
        ParentCamera = live ? SceneObject.Parent?.GetComponentInParent<VirtualCameraBase>() : null;
        CameraRegistry.Of(SceneObject.Manager).Set(this, live);
    }

    private protected static bool Usable(SceneObject? target) => target is { IsDestroyed: false };
}
