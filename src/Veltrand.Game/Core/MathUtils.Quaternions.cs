using System.Numerics;

namespace Veltrand.Core;

public static partial class MathUtils
{
    // Below this angle (radians) slerp's sin θ divisor loses its precision; a normalised lerp is exact enough.
    private const float SlerpMinAngle = 0.001f;

    /// <summary>Componentwise sum.</summary>
    public static Quaternion Add(Quaternion p, Quaternion q) => new(p.X + q.X, p.Y + q.Y, p.Z + q.Z, p.W + q.W);

    /// <summary>Componentwise product with a scalar.</summary>
    public static Quaternion ScalarMultiply(Quaternion q, float s) => new(q.X * s, q.Y * s, q.Z * s, q.W * s);

    /// <summary>
    /// Spherical interpolation from p (t = 0) to q (t = 1); with <paramref name="shortWay"/> it takes the
    /// shorter arc. Equal or nearly equal rotations give a normalised lerp instead of dividing by sin 0.
    /// </summary>
    public static Quaternion Slerp(Quaternion p, Quaternion q, float t, bool shortWay)
    {
        var c = Dot4(p, q);
        if (c < 0f && shortWay)
        {
            return Slerp(ScalarMultiply(p, -1f), q, t, true);
        }

        var theta = (float)Math.Acos(Math.Clamp(c, -1f, 1f));
        if (theta < SlerpMinAngle)
        {
            return Quaternion.Normalize(Add(ScalarMultiply(p, 1f - t), ScalarMultiply(q, t)));
        }

        var sin = MathF.Sin(theta);
        return ScalarMultiply(Add(ScalarMultiply(p, MathF.Sin((1f - t) * theta)), ScalarMultiply(q, MathF.Sin(t * theta))), 1f / sin);
    }

    /// <summary>
    /// Moves <paramref name="rot"/> towards <paramref name="target"/> as a critically damped spring per
    /// component, keeping <paramref name="velocity"/> (a 4-vector per second) between calls.
    /// <paramref name="deltaTime"/> is the frame's time step in seconds; below the smallest float nothing moves.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Vector4 velocity, float smoothTime, float deltaTime)
    {
        if (deltaTime < float.Epsilon)
        {
            return rot;
        }

        if (Dot4(rot, target) <= 0f)
        {
            target = ScalarMultiply(target, -1f);
        }

        var vx = velocity.X;
        var vy = velocity.Y;
        var vz = velocity.Z;
        var vw = velocity.W;
        var result = new Vector4(
            SmoothDampScalar(rot.X, target.X, ref vx, smoothTime, deltaTime),
            SmoothDampScalar(rot.Y, target.Y, ref vy, smoothTime, deltaTime),
            SmoothDampScalar(rot.Z, target.Z, ref vz, smoothTime, deltaTime),
            SmoothDampScalar(rot.W, target.W, ref vw, smoothTime, deltaTime));
        velocity = new Vector4(vx, vy, vz, vw);

        var length = result.Length();
        result = length > 0.00001f ? result / length : Vector4.Zero;

        // Keep only the velocity that turns the rotation, not the part that would change its length.
        var resultSq = Vector4.Dot(result, result);
        if (resultSq > 0f)
        {
            velocity -= result * (Vector4.Dot(result, velocity) / resultSq);
        }

        return new Quaternion(result.X, result.Y, result.Z, result.W);
    }

    /// <summary>One step of a critically damped spring towards <paramref name="target"/>, unlimited speed; never overshoots.</summary>
    public static float SmoothDampScalar(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = (output - target) / deltaTime;
        }

        return output;
    }

    /// <summary>
    /// The vector form of <see cref="SmoothDampScalar"/>: a critically damped spring towards <paramref name="target"/>,
    /// unlimited speed; when a step would pass the target it lands on it and the velocity becomes zero.
    /// </summary>
    public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        var omega = 2f / smoothTime;
        var x = omega * deltaTime;
        var decay = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        var change = current - target;
        var temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * decay;
        var output = target + ((change + temp) * decay);
        if (Vector3.Dot(target - current, output - target) > 0f)
        {
            output = target;
            velocity = Vector3.Zero;
        }

        return output;
    }

    private static float Dot4(Quaternion p, Quaternion q) => (p.X * q.X) + (p.Y * q.Y) + (p.Z * q.Z) + (p.W * q.W);
}
