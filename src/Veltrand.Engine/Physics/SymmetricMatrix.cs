/*
 * Packs a symmetric 3×3 matrix into its six upper-triangle entries, the lower three being mirrors
 * of M12, M13 and M23. FromPrincipal goes from principal values and axes to a matrix, which is how
 * PhysicsWorld gets the inverse inertia it gives a dynamic body. Diagonalize goes the other way,
 * from a matrix to principal values and a rotation. Operations return new values and leave their
 * operands as they were.
 */
using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>A symmetric 3×3 matrix (inertia tensors), with the eigen decomposition used to find principal axes.</summary>
internal readonly record struct SymmetricMatrix(float M11, float M12, float M13, float M22, float M23, float M33)
{
    public static SymmetricMatrix Diagonal(Vector3 d) => new(d.X, 0, 0, d.Y, 0, d.Z);

    public Vector3 Multiply(Vector3 v) => new(
        (M11 * v.X) + (M12 * v.Y) + (M13 * v.Z),
        (M12 * v.X) + (M22 * v.Y) + (M23 * v.Z),
        (M13 * v.X) + (M23 * v.Y) + (M33 * v.Z));

    public static SymmetricMatrix operator +(SymmetricMatrix a, SymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    public static SymmetricMatrix operator *(SymmetricMatrix a, float s) =>
        new(a.M11 * s, a.M12 * s, a.M13 * s, a.M22 * s, a.M23 * s, a.M33 * s);

    /// <summary>R · diag(d) · Rᵀ for the rotation <paramref name="rotation"/>.</summary>
    public static SymmetricMatrix FromPrincipal(Vector3 d, Quaternion rotation)
    {
        var x = Vector3.Transform(Vector3.UnitX, rotation);
        var y = Vector3.Transform(Vector3.UnitY, rotation);
        var z = Vector3.Transform(Vector3.UnitZ, rotation);
        // Sums each principal value times the product of its rotated axis's components i and j.
        // With d = (1, 2, 3) and a quarter turn about Z, x becomes (0, 1, 0) and y (-1, 0, 0), so
        // E(0, 0) = 2 and E(1, 1) = 1.
        float E(int i, int j) => (d.X * C(x, i) * C(x, j)) + (d.Y * C(y, i) * C(y, j)) + (d.Z * C(z, i) * C(z, j));
        return new SymmetricMatrix(E(0, 0), E(0, 1), E(0, 2), E(1, 1), E(1, 2), E(2, 2));
    }

    /// <summary>Eigenvalues and the rotation whose axes are the eigenvectors (cyclic Jacobi, in doubles).</summary>
    public (Vector3 Values, Quaternion Rotation) Diagonalize()
    {
        double[,] a = { { M11, M12, M13 }, { M12, M22, M23 }, { M13, M23, M33 } };
        double[,] v = { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (var sweep = 0; sweep < 32; sweep++)
        {
            var off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            // The limit scales with the diagonal, so large and tiny tensors converge alike; the
            // 1e-30 keeps it above zero, so an all-zero matrix stops at once.
            if (off < 1e-12 * (Math.Abs(a[0, 0]) + Math.Abs(a[1, 1]) + Math.Abs(a[2, 2]) + 1e-30))
            {
                break;
            }

            // Clearing one pair can refill another, hence the repeated sweeps.
            foreach (var (p, q) in new[] { (0, 1), (0, 2), (1, 2) })
            {
                if (Math.Abs(a[p, q]) < 1e-30)
                {
                    continue;
                }

                var theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt((theta * theta) + 1));
                // Math.Sign(0) is 0, which would mean no turn at all when both diagonal entries
                // are equal. Entries 2, 2 with 1 between them need t = 1, a 45° turn, and give 1
                // and 3.
                if (theta == 0)
                {
                    t = 1;
                }

                var c = 1 / Math.Sqrt((t * t) + 1);
                var s = t * c;
                for (var k = 0; k < 3; k++)
                {
                    var akp = a[k, p];
                    var akq = a[k, q];
                    a[k, p] = (c * akp) - (s * akq);
                    a[k, q] = (s * akp) + (c * akq);
                }

                // Columns were turned above; turning the rows too completes JᵀAJ, which keeps the
                // matrix symmetric and its eigenvalues unchanged.
                for (var k = 0; k < 3; k++)
                {
                    var apk = a[p, k];
                    var aqk = a[q, k];
                    a[p, k] = (c * apk) - (s * aqk);
                    a[q, k] = (s * apk) + (c * aqk);
                }

                // Accumulates the turns, so column k of v stays paired with a[k, k].
                for (var k = 0; k < 3; k++)
                {
                    var vkp = v[k, p];
                    var vkq = v[k, q];
                    v[k, p] = (c * vkp) - (s * vkq);
                    v[k, q] = (s * vkp) + (c * vkq);
                }
            }
        }

        // Columns of v are the eigenvectors; make them a right-handed rotation.
        var det = (v[0, 0] * ((v[1, 1] * v[2, 2]) - (v[1, 2] * v[2, 1])))
            - (v[0, 1] * ((v[1, 0] * v[2, 2]) - (v[1, 2] * v[2, 0])))
            + (v[0, 2] * ((v[1, 0] * v[2, 1]) - (v[1, 1] * v[2, 0])));
        // A quaternion can't hold a reflection. A negated eigenvector is still one for the same
        // eigenvalue, so the values stay as they are.
        if (det < 0)
        {
            for (var k = 0; k < 3; k++)
            {
                v[k, 2] = -v[k, 2];
            }
        }

        // System.Numerics matrices hold basis vectors in rows.
        var m = new Matrix4x4(
            (float)v[0, 0], (float)v[1, 0], (float)v[2, 0], 0,
            (float)v[0, 1], (float)v[1, 1], (float)v[2, 1], 0,
            (float)v[0, 2], (float)v[1, 2], (float)v[2, 2], 0,
            0, 0, 0, 1);
        // Values come unsorted, in the order of the rotation's axes.
        return (new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]), Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m)));
    }

    private static float C(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;
}
