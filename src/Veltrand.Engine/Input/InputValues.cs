/*
 * Converts a four-float control value to the requested type by comparing T with four supported
 * types and copying the leading components into a local of that type.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Veltrand.Engine.Input;

/// <summary>Control values travel as four floats; this reads them as the type a caller asks for.</summary>
internal static class InputValues
{
    public static T As<T>(Vector4 value)
        where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            var x = value.X;
            // The reinterpretation holds because the check above proved T is float, so source and
            // target have the same layout; each branch below relies on its own check likewise.
            return Unsafe.As<float, T>(ref x);
        }

        if (typeof(T) == typeof(Vector2))
        {
            var v = new Vector2(value.X, value.Y);
            return Unsafe.As<Vector2, T>(ref v);
        }

        if (typeof(T) == typeof(Vector3))
        {
            var v = new Vector3(value.X, value.Y, value.Z);
            return Unsafe.As<Vector3, T>(ref v);
        }

        if (typeof(T) == typeof(Quaternion))
        {
            var q = new Quaternion(value.X, value.Y, value.Z, value.W);
            return Unsafe.As<Quaternion, T>(ref q);
        }

        // Any other struct, int included, ends here.
        throw new InvalidOperationException($"An input value cannot be read as {typeof(T).Name} (float, Vector2, Vector3 or Quaternion)");
    }
}
