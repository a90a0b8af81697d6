using Veltrand.Engine.Cameras;
using Veltrand.Engine.Scenes;

namespace Veltrand.GamePlay;

/// <summary>
/// The root of a race camera rig: when it goes live under a <see cref="CarCamera"/> it points every virtual camera
/// of the rig (its own mixing camera and those of its active children) at the driver's follow and look-at points.
/// </summary>
public sealed class RaceCamera3 : Component
{
    private readonly List<VirtualCameraBase> _cameras = [];

    protected override void OnEnable()
    {
        if (SceneObject.GetComponentInParent<CarCamera>() is not { Follow: { } follow })
        {
            return;
        }

        // While the rig is being made its children are not live yet: look at their own flags.
        _cameras.Clear();
        SceneObject.GetComponentsInChildren(_cameras, includeInactive: true);
        foreach (var camera in _cameras)
        {
            if (ActiveUnderRig(camera.SceneObject))
            {
                camera.Follow = follow.SceneObject;
                camera.LookAt = follow.LookAt3;
            }
        }
    }

    private bool ActiveUnderRig(SceneObject obj)
    {
        for (var o = obj; o != null && o != SceneObject; o = o.Parent)
        {
            if (!o.ActiveSelf)
            {
                return false;
            }
        }

        return true;
    }
}
