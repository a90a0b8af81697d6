namespace Veltrand.Core;

/// <summary>
/// A row-major matrix view over caller-owned floats; element (r, c) is values[r × Columns + c].
/// It owns nothing and lives only on the stack.
/// </summary>
public readonly ref struct IkMatrix
{
    private readonly Span<float> _values;

    /// <summary>A rows × columns view of <paramref name="values"/>; when <paramref name="clear"/> the whole view (its full length) is set to 0.</summary>
    /// <exception cref="ArgumentException">"rows or columns, R, C" or "span is short: LENGTH, R×C".</exception>
    public IkMatrix(int rows, int columns, Span<float> values, bool clear)
    {
        if (rows <= 0 || columns <= 0)
        {
            throw new ArgumentException($"rows or columns, {rows}, {columns}");
        }

        if (values.Length < rows * columns)
        {
            throw new ArgumentException($"span is short: {values.Length}, {rows * columns}");
        }

        Rows = rows;
        Columns = columns;
        _values = values;
        if (clear)
        {
            values.Clear();
        }
    }

    public int Rows { get; }

    public int Columns { get; }

    public int ItemCount => Rows * Columns;

    /// <summary>Element (r, c); outside the matrix is an error "r or c, R, C".</summary>
    public float this[int r, int c]
    {
        get => _values[Index(r, c)];
        set => _values[Index(r, c)] = value;
    }

    /// <summary>Row r from column <paramref name="offset"/> to its end, writable.</summary>
    public Span<float> GetRow(int r, int offset = 0)
    {
        CheckRow(r, offset);
        return _values.Slice((r * Columns) + offset, Columns - offset);
    }

    public ReadOnlySpan<float> GetRowReadOnly(int r, int offset = 0)
    {
        CheckRow(r, offset);
        return _values.Slice((r * Columns) + offset, Columns - offset);
    }

    /// <summary>dst(i, j) = src(j, i).</summary>
    public static void Transpose(IkMatrix dst, IkMatrix src)
    {
        if (dst.Rows != src.Columns || dst.Columns != src.Rows)
        {
            throw new ArgumentException("matrices has wrong sizes");
        }

        for (var i = 0; i < dst.Rows; i++)
        {
            for (var j = 0; j < dst.Columns; j++)
            {
                dst[i, j] = src[j, i];
            }
        }
    }

    /// <summary>dst = lhs × rhs; dst must be distinct from both.</summary>
    public static void Mul(IkMatrix dst, IkMatrix lhs, IkMatrix rhs)
    {
        if (lhs.Columns != rhs.Rows)
        {
            throw new ArgumentException("matrices has incompatible sizes");
        }

        if (dst.Rows != lhs.Rows || dst.Columns != rhs.Columns)
        {
            throw new ArgumentException("destination matrices has wrong size");
        }

        for (var i = 0; i < dst.Rows; i++)
        {
            for (var j = 0; j < dst.Columns; j++)
            {
                var sum = 0f;
                for (var k = 0; k < lhs.Columns; k++)
                {
                    sum += lhs[i, k] * rhs[k, j];
                }

                dst[i, j] = sum;
            }
        }
    }

    /// <summary>Raises dst's diagonal by <paramref name="value"/>; src only has to be of dst's size.</summary>
    public static void AddToDiagonal(IkMatrix dst, IkMatrix src, float value)
    {
        if (dst.Rows != src.Rows || dst.Columns != src.Columns)
        {
            throw new ArgumentException("matrices has wrong sizes");
        }

        var n = Math.Min(dst.Rows, dst.Columns);
        for (var i = 0; i < n; i++)
        {
            dst[i, i] += value;
        }
    }

    /// <summary>result[r] = row r · v.</summary>
    public void TransformVector(Span<float> result, ReadOnlySpan<float> v)
    {
        if (result.Length != Rows)
        {
            throw new ArgumentException("spans v and result must have same size");
        }

        if (v.Length != Columns)
        {
            throw new ArgumentException("size of input vector must be equal to matrix's columns count");
        }

        for (var r = 0; r < Rows; r++)
        {
            result[r] = MathUtils.Dot(v, GetRowReadOnly(r));
        }
    }

    private int Index(int r, int c)
    {
        if (r < 0 || r >= Rows || c < 0 || c >= Columns)
        {
            throw new ArgumentException($"r or c, {r}, {c}");
        }

        return (r * Columns) + c;
    }

    private void CheckRow(int r, int offset)
    {
        if (r < 0 || r >= Rows)
        {
            throw new ArgumentOutOfRangeException(nameof(r));
        }

        if (offset < 0 || offset >= Columns)
        {
            throw new ArgumentOutOfRangeException(nameof(offset));
        }
    }
}
