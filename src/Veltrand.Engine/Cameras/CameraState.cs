using System.Numerics;

namespace Veltrand.Engine.Cameras;

/// <summary>What a virtual camera would show: a world pose and a vertical field of view in degrees.</summary>
public readonly record struct CameraState(Vector3 Position, Quaternion Rotation, float FieldOfView)
{
    public static CameraState Default { get; } = new(Vector3.Zero, Quaternion.Identity, 60f);

    /// <summary>From <paramref name="a"/> (t = 0) to <paramref name="b"/> (t = 1): positions and lenses straight, rotations the short way.</summary>
    public static CameraState Lerp(in CameraState a, in CameraState b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Quaternion.Normalize(Quaternion.Slerp(a.Rotation, b.Rotation, t)),
        a.FieldOfView + ((b.FieldOfView - a.FieldOfView) * t));
}
