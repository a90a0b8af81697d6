/*
 * Checks IkMatrix and the span helpers of MathUtils against small systems and products that can be
 * worked by hand. Matrices wrap a caller's span row by row, and results are written into
 * destinations that the caller supplies. The failure tests compare whole exception messages, so a
 * change of wording breaks them too.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public class LinearAlgebraTests
{
    [Fact]
    public void A_zero_top_left_element_is_solved_after_the_row_swap()
    {
        // The rows are 0x + 2y = 4 and 3x + y = 5, giving y = 2 and x = 1. Elimination cannot
        // divide by the leading 0, so the rows must be swapped first.
        Span<float> values = [0f, 2f, 3f, 1f];
        var m = new IkMatrix(2, 2, values, false);
        Span<float> x = stackalloc float[2];

        MathUtils.Solve(x, m, [4f, 5f]);

        Assert.Equal(1f, x[0], 5);
        Assert.Equal(2f, x[1], 5);
        // A swap made in the caller's matrix would have left 3 here.
        Assert.Equal(0f, m[0, 0]);
    }

    [Fact]
    public void A_three_by_three_system_is_solved()
    {
        // The answer (2, 3, -1) fits the first row: 2*2 + 3 + 1 = 8.
        var m = new IkMatrix(3, 3, new float[] { 2f, 1f, -1f, -3f, -1f, 2f, -2f, 1f, 2f }, false);
        Span<float> x = stackalloc float[3];

        MathUtils.Solve(x, m, [8f, -11f, -3f]);

        Assert.Equal(2f, x[0], 4);
        Assert.Equal(3f, x[1], 4);
        Assert.Equal(-1f, x[2], 4);
    }

    [Fact]
    public void A_one_by_one_system_divides()
    {
        var m = new IkMatrix(1, 1, new float[] { 4f }, false);
        Span<float> x = stackalloc float[1];

        MathUtils.Solve(x, m, [2f]);

        Assert.Equal(0.5f, x[0]);
    }

    [Fact]
    public void Solve_refuses_wrong_shapes()
    {
        // The spans fit the two rows, so only the 2 by 3 shape can be at fault.
        var notSquare = Assert.Throws<ArgumentException>(() => MathUtils.Solve(new float[2], new IkMatrix(2, 3, new float[6], false), new float[2]));
        var shortX = Assert.Throws<ArgumentException>(() => MathUtils.Solve(new float[1], new IkMatrix(2, 2, new float[4], false), new float[2]));

        Assert.Equal("matrix 'm' must be square", notSquare.Message);
        Assert.Equal("length of span 'x' not equal to given matrix size", shortX.Message);
    }

    [Fact]
    public void Add_to_diagonal_raises_only_the_diagonal_of_a_wide_matrix()
    {
        // Two rows and three columns give a diagonal of two cells, so the last column must stay 0.
        var dst = new IkMatrix(2, 3, new float[6], true);

        IkMatrix.AddToDiagonal(dst, new IkMatrix(2, 3, new float[6], false), 5f);

        Assert.Equal([5f, 0f, 0f], dst.GetRowReadOnly(0).ToArray());
        Assert.Equal([0f, 5f, 0f], dst.GetRowReadOnly(1).ToArray());
    }

    [Fact]
    public void Multiply_and_transpose()
    {
        var a = new IkMatrix(2, 3, new float[] { 1f, 2f, 3f, 4f, 5f, 6f }, false);
        var t = new IkMatrix(3, 2, new float[6], true);
        var product = new IkMatrix(2, 2, new float[4], true);

        IkMatrix.Transpose(t, a);
        // A matrix times its own transpose is symmetric: 1 + 4 + 9 = 14, 4 + 10 + 18 = 32 and 16 +
        // 25 + 36 = 77.
        IkMatrix.Mul(product, a, t);

        Assert.Equal([14f, 32f], product.GetRowReadOnly(0).ToArray());
        Assert.Equal([32f, 77f], product.GetRowReadOnly(1).ToArray());
        var v = new float[2];
        // Each row is dotted with the vector: 1 + 3 = 4 and 4 + 6 = 10.
        a.TransformVector(v, [1f, 0f, 1f]);
        Assert.Equal([4f, 10f], v);
    }

    /// <summary>
    /// Zero and negative sizes are refused before the span length matters; a 2 by 3 matrix needs 6
    /// values, so 5 are too few.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 3, "rows or columns, 0, 3")]
    [InlineData(2, -1, 3, "rows or columns, 2, -1")]
    [InlineData(2, 3, 5, "span is short: 5, 6")]
    public void Construction_checks_its_sizes(int rows, int columns, int length, string message)
    {
        var e = Assert.Throws<ArgumentException>(() => new IkMatrix(rows, columns, new float[length], false));

        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void Size_mismatches_name_the_problem()
    {
        var twoByThree = new float[6];

        // The left matrix has 3 columns but the right one only 2 rows.
        Assert.Equal("matrices has incompatible sizes", Assert.Throws<ArgumentException>(() =>
            IkMatrix.Mul(new IkMatrix(2, 3, new float[6], false), new IkMatrix(2, 3, twoByThree, false), new IkMatrix(2, 3, new float[6], false))).Message);
        // A 2 by 3 times a 3 by 2 matrix gives 2 by 2, so the factors fit and only the 3 by 3
        // destination is wrong.
        Assert.Equal("destination matrices has wrong size", Assert.Throws<ArgumentException>(() =>
            IkMatrix.Mul(new IkMatrix(3, 3, new float[9], false), new IkMatrix(2, 3, twoByThree, false), new IkMatrix(3, 2, new float[6], false))).Message);
        Assert.Equal("matrices has wrong sizes", Assert.Throws<ArgumentException>(() =>
            IkMatrix.Transpose(new IkMatrix(2, 3, new float[6], false), new IkMatrix(2, 3, twoByThree, false))).Message);
        // Valid rows are 0 and 1, so row 2 is the first one out of range.
        Assert.Equal("r or c, 2, 0", Assert.Throws<ArgumentException>(() =>
            new IkMatrix(2, 3, twoByThree, false)[2, 0] = 1f).Message);
        Assert.Equal("Spans need same size", Assert.Throws<ArgumentException>(() => MathUtils.Dot([1f], [1f, 2f])).Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => new IkMatrix(2, 3, twoByThree, false).GetRow(0, 3));
    }

    [Fact]
    public void Span_helpers()
    {
        Span<float> values = [1f, -4f, 2f];

        // Scales in place; the checks below work on the doubled values.
        MathUtils.Mul(values, 2f);

        Assert.Equal([2f, -8f, 4f], values.ToArray());
        Assert.Equal(8f, MathUtils.MaxAbs(values));
        Assert.Equal(0f, MathUtils.MaxAbs([]));
        // (2 - 8 + 4) * 0.5 = -1.
        Assert.Equal(-1f, MathUtils.MulAndSum(values, 0.5f));
        MathUtils.Test();
    }
}
