/*
 * Lets assertions compare vectors and quaternions within a tolerance. Both hashes are constant,
 * because values that count as equal must share a hash and nearby values have no common one.
 */
using System.Numerics;

namespace Veltrand.Game.Tests.Core;

public sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    public int GetHashCode(Vector3 v) => 0;
}

public sealed class QuaternionComparer(float tolerance) : IEqualityComparer<Quaternion>
{
    /// <summary>
    /// Compares component by component, so a quaternion and its negation count as different
    /// although they describe the same rotation.
    /// </summary>
    public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(a.X - b.X) <= tolerance && MathF.Abs(a.Y - b.Y) <= tolerance
        && MathF.Abs(a.Z - b.Z) <= tolerance && MathF.Abs(a.W - b.W) <= tolerance;

    public int GetHashCode(Quaternion q) => 0;
}
