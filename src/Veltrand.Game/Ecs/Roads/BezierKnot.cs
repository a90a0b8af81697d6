using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A knot of the authored road spline: its position and rotation (world space) and its two tangents in the
/// knot's own frame (the incoming one usually points back along local −z, the outgoing one along +z).
/// </summary>
public struct BezierKnot
{
    public Vector3 Position;

    /// <summary>A zero quaternion (not written) counts as no rotation.</summary>
    public Quaternion Rotation;

    public Vector3 TangentIn;
    public Vector3 TangentOut;

    public readonly Quaternion EffectiveRotation => Rotation.LengthSquared() < 1e-12f ? Quaternion.Identity : Quaternion.Normalize(Rotation);

    /// <summary>The knot's forward direction (local z) in world space.</summary>
    public readonly Vector3 Forward => Vector3.Transform(Vector3.UnitZ, EffectiveRotation);

    /// <summary>The knot's up direction (local y) in world space.</summary>
    public readonly Vector3 Up => Vector3.Transform(Vector3.UnitY, EffectiveRotation);
}
