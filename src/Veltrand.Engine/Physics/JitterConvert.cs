using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Veltrand.Engine.Physics;

/// <summary>
/// The one place where our System.Numerics values and Jitter2's types meet. Both use the same axes and
/// units, so the conversions copy components; nothing is mirrored.
/// </summary>
internal static class JitterConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>A rotation as Jitter2's column-vector matrix (v' = M v).</summary>
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());

    public static JSymmetricMatrix ToJitter(this SymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    public static SymmetricMatrix ToNumerics(this JSymmetricMatrix m) => new(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);

    /// <summary>Jitter2's column-vector matrix applied to a vector.</summary>
    public static Vector3 Transform(in JMatrix m, Vector3 v) => JVector.Transform(v.ToJitter(), m).ToNumerics();
}
