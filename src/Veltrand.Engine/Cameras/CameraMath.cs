using System.Numerics;

namespace Veltrand.Engine.Cameras;

/// <summary>Rotations of the rig, in the game's frame (y up, z forward, x right).</summary>
public static class CameraMath
{
    /// <summary>
    /// The rotation whose +z is <paramref name="forward"/> and whose +y leans to <paramref name="up"/>: right =
    /// normalise(up × forward), up' = forward × right. A forward of zero length, or one along up, gives identity
    /// rather than NaN.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f || !float.IsFinite(forward.LengthSquared()))
        {
            return Quaternion.Identity;
        }

        var f = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-12f)
        {
            // Looking along up: any right at a right angle to forward will do.
            right = Vector3.UnitX - (f * f.X);
            right = right.LengthSquared() < 1e-12f ? Vector3.UnitZ - (f * f.Z) : right;
        }

        right = Vector3.Normalize(right);
        var u = Vector3.Cross(f, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The heading of <paramref name="rotation"/>: the turn about world up that points +z along its levelled forward.</summary>
    public static Quaternion Heading(Quaternion rotation)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0f };
        return forward.LengthSquared() < 1e-10f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(forward.X, forward.Z));
    }
}
