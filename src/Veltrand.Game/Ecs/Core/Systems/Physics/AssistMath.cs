using System.Numerics;
using Veltrand.Core;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>Small shared pieces of the handling assists. Stateless, allocation-free.</summary>
public static class AssistMath
{
    /// <summary>
    /// Degrees from <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/>: the angle between
    /// them (0 when either is almost zero), negative when <c>axis · (from × to)</c> is; 0 counts as positive.
    /// </summary>
    public static float SignedAngleDegrees(Vector3 from, Vector3 to, Vector3 axis)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        var angle = denominator < 1e-15f ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f)) * CarConstants.Rad2Deg;
        return Vector3.Dot(axis, Vector3.Cross(from, to)) >= 0 ? angle : -angle;
    }

    /// <summary>sign(v) · |v|^p, the power taken in double precision.</summary>
    public static float PowModule(float value, float power) =>
        WheelMath.Sign(value) * (float)Math.Pow(Math.Abs((double)value), power);
}
