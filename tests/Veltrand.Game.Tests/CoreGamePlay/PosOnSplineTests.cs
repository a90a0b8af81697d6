/*
 * Checks that PosOnSpline orders by distance, with NaN below every number and equal to itself, and
 * that its operators and its untyped comparison agree with that order.
 */
using Veltrand.CoreGamePlay;

namespace Veltrand.Game.Tests.CoreGamePlay;

public sealed class PosOnSplineTests
{
    [Theory]
    [InlineData(1f, 2f, -1)]
    [InlineData(2f, 2f, 0)]
    [InlineData(float.NaN, -1000f, -1)]
    [InlineData(float.NaN, float.NaN, 0)]
    public void Orders_by_distance_with_not_a_number_first(float a, float b, int sign)
    {
        // Math.Sign reduces the result to -1, 0 or 1, because only the sign of CompareTo carries
        // meaning.
        Assert.Equal(sign, Math.Sign(new PosOnSpline(a).CompareTo(new PosOnSpline(b))));
        Assert.Equal(sign < 0, new PosOnSpline(a) < new PosOnSpline(b));
        Assert.Equal(sign <= 0, new PosOnSpline(a) <= new PosOnSpline(b));
    }

    [Fact]
    public void Ranks_after_null_and_refuses_other_types()
    {
        Assert.Equal(1, new PosOnSpline(0).CompareTo(null));
        // A bare float is refused rather than converted.
        var error = Assert.Throws<ArgumentException>(() => new PosOnSpline(0).CompareTo(0f));
        Assert.StartsWith("Object must be of type PosOnSpline", error.Message);
    }
}
