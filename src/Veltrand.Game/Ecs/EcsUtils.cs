using System.Numerics;

namespace Veltrand.Ecs;

/// <summary>Static helpers of the simulation side.</summary>
public static class EcsUtils
{
    /// <summary>sin² of the middle angle from which the gimbal-lock branch is taken: 0.999998² in single precision.</summary>
    private const float GimbalLockSinSquared = 0.99999595f;

    /// <summary>The value of an optional component, or <paramref name="def"/> when there is none.</summary>
    public static T GetValue<T>(T? r, T def)
        where T : struct => r ?? def;

    /// <summary>
    /// A unit rotation as Euler angles in radians for rotation order 0 XYZ, 1 XZY, 2 YXZ, 3 YZX, 4 ZXY or 5 ZYX
    /// (the first axis is applied first: XYZ is Rz·Ry·Rx). The angles come in the order's own axis order
    /// (first, middle, last); <see cref="EulerReorderBack"/> turns them into (x, y, z). From sin² of the middle
    /// angle of 0.99999595 on (gimbal lock) the last angle is 0. Any other order gives zeros.
    /// </summary>
    public static Vector3 ToEuler(Quaternion q, int order)
    {
        // (first, middle, last) axis of each order.
        (int I, int J, int K) axes = order switch
        {
            0 => (0, 1, 2),
            1 => (0, 2, 1),
            2 => (1, 0, 2),
            3 => (1, 2, 0),
            4 => (2, 0, 1),
            5 => (2, 1, 0),
            _ => (-1, -1, -1),
        };
        if (axes.I < 0)
        {
            return Vector3.Zero;
        }

        var m = Matrix4x4.Transpose(Matrix4x4.CreateFromQuaternion(q)); // column-vector convention: v' = M v
        var (i, j, k) = axes;
        var parity = (j - i + 3) % 3 == 1 ? 1f : -1f; // cyclic orders keep their signs
        var sinMid = -parity * At(m, k, i);
        var mid = MathF.Asin(Math.Clamp(sinMid, -1f, 1f));
        if (sinMid * sinMid < GimbalLockSinSquared)
        {
            var first = MathF.Atan2(parity * At(m, k, j), At(m, k, k));
            var last = MathF.Atan2(parity * At(m, j, i), At(m, i, i));
            return new Vector3(first, mid, last);
        }

        return new Vector3(MathF.Atan2(-parity * At(m, j, k), At(m, j, j)), mid, 0f);

        static float At(in Matrix4x4 m, int row, int column) => (row, column) switch
        {
            (0, 0) => m.M11,
            (0, 1) => m.M12,
            (0, 2) => m.M13,
            (1, 0) => m.M21,
            (1, 1) => m.M22,
            (1, 2) => m.M23,
            (2, 0) => m.M31,
            (2, 1) => m.M32,
            _ => m.M33,
        };
    }

    /// <summary>Permutes (x, y, z): order 1 (x, z, y), 2 (y, x, z), 3 (z, x, y), 4 (y, z, x), 5 (z, y, x), else unchanged.</summary>
    public static Vector3 EulerReorderBack(Vector3 euler, int order) => order switch
    {
        1 => new Vector3(euler.X, euler.Z, euler.Y),
        2 => new Vector3(euler.Y, euler.X, euler.Z),
        3 => new Vector3(euler.Z, euler.X, euler.Y),
        4 => new Vector3(euler.Y, euler.Z, euler.X),
        5 => new Vector3(euler.Z, euler.Y, euler.X),
        _ => euler,
    };

    /// <summary>Natural frequency in hertz of a spring on a mass: 0 for a spring constant below the float epsilon.</summary>
    public static float CalculateSpringFrequencyFromSpringConstant(float springConstant, float mass) =>
        springConstant < 1.1920929e-7f ? 0f : MathF.Sqrt(springConstant / mass) / (2 * MathF.PI);
}
