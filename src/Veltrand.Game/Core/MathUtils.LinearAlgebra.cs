namespace Veltrand.Core;

public static partial class MathUtils
{
    /// <summary>Σ a[i]·b[i] from index 0.</summary>
    /// <exception cref="ArgumentException">"Spans need same size".</exception>
    public static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        if (a.Length != b.Length)
        {
            throw new ArgumentException("Spans need same size");
        }

        var sum = 0f;
        for (var i = 0; i < a.Length; i++)
        {
            sum += a[i] * b[i];
        }

        return sum;
    }

    /// <summary>Multiplies every element by <paramref name="value"/>.</summary>
    public static void Mul(Span<float> span, float value)
    {
        for (var i = 0; i < span.Length; i++)
        {
            span[i] *= value;
        }
    }

    /// <summary>Σ span[i]·value.</summary>
    public static float MulAndSum(ReadOnlySpan<float> span, float value)
    {
        var sum = 0f;
        foreach (var item in span)
        {
            sum += item * value;
        }

        return sum;
    }

    /// <summary>The largest |span[i]|; 0 for an empty view.</summary>
    public static float MaxAbs(ReadOnlySpan<float> span)
    {
        var max = 0f;
        foreach (var item in span)
        {
            max = MathF.Max(max, MathF.Abs(item));
        }

        return max;
    }

    /// <summary>
    /// Solves m·x = b by Gaussian elimination with partial pivoting, on the stack (for small systems).
    /// A singular m gives non-finite components; nothing checks it.
    /// </summary>
    /// <exception cref="ArgumentException">m is not square, or x's length is not m's size.</exception>
    public static void Solve(Span<float> x, IkMatrix m, ReadOnlySpan<float> b)
    {
        if (m.Rows != m.Columns)
        {
            throw new ArgumentException("matrix 'm' must be square");
        }

        if (x.Length != m.Rows)
        {
            throw new ArgumentException("length of span 'x' not equal to given matrix size");
        }

        var n = m.Rows;
        var augmented = new IkMatrix(n, n + 1, stackalloc float[n * (n + 1)], true);
        for (var i = 0; i < n; i++)
        {
            m.GetRowReadOnly(i).CopyTo(augmented.GetRow(i));
            augmented[i, n] = b[i];
        }

        MatrixToRefNoFree(augmented);

        for (var i = n - 1; i >= 0; i--)
        {
            var row = augmented.GetRowReadOnly(i, i);
            var known = Dot(x[(i + 1)..n], row[1..(n - i)]);
            x[i] = (row[^1] - known) / row[0];
        }
    }

    /// <summary>Row echelon form without free variables, in place: partial pivoting over the first min(Rows, Columns) rows.</summary>
    public static void MatrixToRefNoFree(IkMatrix m)
    {
        var n = Math.Min(m.Rows, m.Columns);
        Span<float> scratch = stackalloc float[m.Columns];
        for (var k = 0; k < n - 1; k++)
        {
            var p = k;
            var best = MathF.Abs(m[k, k]);
            for (var i = k + 1; i < n; i++)
            {
                var candidate = MathF.Abs(m[i, k]);
                if (candidate > best)
                {
                    p = i;
                    best = candidate;
                }
            }

            if (IsZero(best))
            {
                continue;
            }

            if (p != k)
            {
                var rowK = m.GetRow(k, k);
                var rowP = m.GetRow(p, k);
                var temp = scratch[..rowK.Length];
                rowK.CopyTo(temp);
                rowP.CopyTo(rowK);
                temp.CopyTo(rowP);
            }

            for (var i = k + 1; i < n; i++)
            {
                if (IsZero(m[i, k]))
                {
                    continue;
                }

                var f = m[i, k] / m[k, k];
                m[i, k] = 0f;
                for (var j = k + 1; j < m.Columns; j++)
                {
                    m[i, j] -= f * m[k, j];
                }
            }
        }
    }

    /// <summary>Exercises the kit on fixed small matrices; returns nothing.</summary>
    public static void Test()
    {
        var column = new IkMatrix(3, 1, stackalloc float[] { 1f, 2f, 3f }, false);
        var row = new IkMatrix(1, 3, stackalloc float[3], true);
        IkMatrix.Transpose(row, column);
        var outer = new IkMatrix(3, 3, stackalloc float[9], true);
        IkMatrix.Mul(outer, column, row);
        var system = new IkMatrix(3, 3, stackalloc float[] { 2f, 1f, -1f, -3f, -1f, 2f, -2f, 1f, 2f }, false);
        IkMatrix.AddToDiagonal(outer, system, 0f);
        Span<float> x = stackalloc float[3];
        Solve(x, system, stackalloc float[] { 8f, -11f, -3f });
    }

    // The engine's approximate comparison with 0: |v| < max(1e-6 × |v|, 8 × the smallest float).
    private static bool IsZero(float v) => MathF.Abs(v) < MathF.Max(1e-6f * MathF.Abs(v), float.Epsilon * 8f);
}
