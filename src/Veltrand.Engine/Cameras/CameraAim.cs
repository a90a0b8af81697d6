namespace Veltrand.Engine.Cameras;

/// <summary>How a virtual camera turns.</summary>
public enum CameraAim
{
    /// <summary>Looks at <see cref="VirtualCameraBase.LookAt"/>; without one it takes the follow target's rotation.</summary>
    LookAtTarget,

    /// <summary>The follow target's rotation turned by the horizontal and vertical aim axes (degrees): a head turning in a cockpit.</summary>
    PointOfView,
}
