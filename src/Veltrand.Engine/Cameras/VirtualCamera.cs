using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Cameras;

/// <summary>
/// A camera that sits at <see cref="FollowOffset"/> in the follow target's frame (its own object's pose when it has
/// no target) and aims as <see cref="Aim"/> says, with the lens <see cref="FieldOfView"/>.
/// </summary>
public sealed class VirtualCamera : VirtualCameraBase
{
    /// <summary>Vertical field of view in degrees.</summary>
    [SerializeField]
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The body's place in the follow target's frame (metres).</summary>
    [SerializeField]
    public Vector3 FollowOffset { get; set; }

    [SerializeField]
    public CameraAim Aim { get; set; } = CameraAim.LookAtTarget;

    /// <summary>Point of view: the turn about the target's up, degrees (right positive).</summary>
    [SerializeField]
    public AxisState HorizontalAim { get; set; } = new();

    /// <summary>Point of view: the tilt about the target's right, degrees (down positive).</summary>
    [SerializeField]
    public AxisState VerticalAim { get; set; } = new() { MinValue = -70f, MaxValue = 70f };

    public override void UpdateCameraState(float deltaTime)
    {
        var follow = Usable(Follow) ? Follow : null;
        var basis = follow?.Rotation ?? SceneObject.Rotation;
        var position = follow != null ? follow.Position + Vector3.Transform(FollowOffset, basis) : SceneObject.Position;
        Quaternion rotation;
        if (Aim == CameraAim.PointOfView)
        {
            HorizontalAim.Update(deltaTime);
            VerticalAim.Update(deltaTime);
            rotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromYawPitchRoll(float.DegreesToRadians(HorizontalAim.Value), float.DegreesToRadians(VerticalAim.Value), 0f), basis));
        }
        else if (Usable(LookAt) && (LookAt!.Position - position).LengthSquared() > 1e-8f)
        {
            rotation = CameraMath.LookRotation(LookAt.Position - position, Vector3.UnitY);
        }
        else
        {
            rotation = basis;
        }

        State = new CameraState(position, rotation, FieldOfView);
    }
}
