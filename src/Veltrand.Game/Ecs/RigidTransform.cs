using System.Numerics;

namespace Veltrand.Ecs;

/// <summary>A position and a rotation without scale (world space where a field says so).</summary>
public struct RigidTransform
{
    public Vector3 Position;

    public Quaternion Rotation;

    public RigidTransform(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public static RigidTransform Identity => new(Vector3.Zero, Quaternion.Identity);
}
