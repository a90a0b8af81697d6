using System.Numerics;

namespace Veltrand.Core;

/// <summary>
/// Euler angles of a rotation, in degrees: (angle + 360) remainder 360, so normally in [0, 360) but a
/// value below −360 stays negative.
/// </summary>
public static class MathExtensions
{
    /// <summary>Angle about Y: atan2(2(w·y + z·x), 1 − 2(x² + y²)).</summary>
    public static float GetYaw(this Quaternion q) =>
        ToDegrees((float)Math.Atan2(2f * ((q.W * q.Y) + (q.Z * q.X)), 1f - (2f * ((q.X * q.X) + (q.Y * q.Y)))));

    /// <summary>Angle about X: asin(2(w·x − y·z)), ±90° beyond the poles.</summary>
    public static float GetPitch(this Quaternion q)
    {
        var s = 2f * ((q.W * q.X) - (q.Y * q.Z));
        var radians = MathF.Abs(s) >= 1f ? MathF.Sign(s) * CarConstants.PI_2 : (float)Math.Asin(s);
        return ToDegrees(radians);
    }

    /// <summary>Angle about Z: atan2(2(w·z + x·y), 1 − 2(z² + x²)).</summary>
    public static float GetRoll(this Quaternion q) =>
        ToDegrees((float)Math.Atan2(2f * ((q.W * q.Z) + (q.X * q.Y)), 1f - (2f * ((q.Z * q.Z) + (q.X * q.X)))));

    /// <summary>(angle + 360) remainder 360: −400 gives −40.</summary>
    public static float NormalizeAngle(float angle) => (angle + 360f) % 360f;

    private static float ToDegrees(float radians) => NormalizeAngle(radians * CarConstants.Rad2Deg);
}
