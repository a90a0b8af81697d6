/*
 * Checks how sampled curves in single and double precision turn a parameter into a value, with
 * both built from the same numbers where they are tested side by side. Evaluate scales its
 * argument by the curve's own bounds or by a given min and max, while EvaluateNorm takes a
 * parameter already on 0 to 1. The remaining cases cover clamping, NaN, curves with no sample or
 * one, coinciding bounds, and how Approximate samples a function.
 */
using Veltrand.Ecs.Blobs;

namespace Veltrand.Game.Tests.Ecs.Blobs;

public class BlobApproximatedCurveTests
{
    // Samples 0, 10, 20 over 0..2.
    private static readonly BlobApproximatedCurve Ramp = new([0f, 10f, 20f], 0f, 2f);
    private static readonly BlobApproximatedCurveDouble RampDouble = new([0d, 10d, 20d], 0d, 2d);

    /// <summary>
    /// At t = 1.5 on bounds 0 to 2 the normalised parameter is 0.75. Over two intervals that is
    /// position 1.5, halfway between samples 10 and 20, hence 15.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f)]
    [InlineData(3f, 20f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 20f)]
    [InlineData(1.5f, 15f)]
    public void Evaluate_interpolates_between_samples_and_holds_the_ends(float t, float expected)
    {
        Assert.Equal(expected, Ramp.Evaluate(t), 5);
        Assert.Equal(expected, RampDouble.Evaluate(t), 10);
    }

    /// <summary>
    /// Normalised 0.25 over two intervals is position 0.5, halfway between 0 and 10. NaN must yield
    /// the last sample rather than spread into the result.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 20f)]
    [InlineData(float.PositiveInfinity, 20f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(0.25f, 5f)]
    public void EvaluateNorm_clamps_and_counts_NaN_as_the_far_end(float t, float expected)
    {
        Assert.Equal(expected, Ramp.EvaluateNorm(t), 5);
        Assert.Equal(expected, RampDouble.EvaluateNorm(t), 10);
    }

    [Theory]
    [InlineData(-5f)]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void An_empty_curve_gives_zero(float t)
    {
        Assert.Equal(0f, BlobApproximatedCurve.Empty.Evaluate(t));
        Assert.Equal(0f, BlobApproximatedCurve.Empty.Evaluate(t, 0f, 1f));
        Assert.Equal(0d, BlobApproximatedCurveDouble.Empty.EvaluateNorm(t));
    }

    [Fact]
    public void One_sample_is_the_value_everywhere()
    {
        var single = new BlobApproximatedCurve([7f], 0f, 1f);
        Assert.Equal(7f, single.Evaluate(-3f));
        Assert.Equal(7f, single.Evaluate(0.4f));
        Assert.Equal(7f, single.EvaluateNorm(float.NaN));
    }

    [Theory]
    [InlineData(0f, 3f)] // t at min: the first sample
    [InlineData(30f, 9f)] // t at max: the last sample
    [InlineData(15f, 6f)]
    [InlineData(45f, 9f)]
    public void The_three_argument_form_maps_min_max_onto_a_curve_authored_over_0_to_1(float t, float expected)
    {
        // With min 0 and max 30, t = 15 normalises to 0.5 and lands on the middle sample, 6; t =
        // 45 is clamped to the end.
        var curve = new BlobApproximatedCurve([3f, 6f, 9f], 0f, 1f);
        Assert.Equal(expected, curve.Evaluate(t, 0f, 30f), 5);
    }

    [Theory]
    [InlineData(2f, 9f)] // above the point: last sample
    [InlineData(0f, 3f)] // below it: first sample
    [InlineData(1f, 9f)] // at it: 0 / 0 is NaN, which counts as the far end
    public void A_curve_whose_bounds_coincide_clamps_the_infinite_parameter(float t, float expected)
    {
        // The width is zero, so (2 - 1) / 0 is positive infinity and (0 - 1) / 0 negative
        // infinity.
        var degenerate = new BlobApproximatedCurve([3f, 6f, 9f], 1f, 1f);
        Assert.Equal(expected, degenerate.Evaluate(t));
    }

    [Fact]
    public void Approximate_places_the_first_sample_at_minT_the_last_at_maxT_and_the_rest_equally_between()
    {
        // Recording inside the sampled function shows the times, their order, and that each is
        // asked for once.
        var times = new List<float>();
        var curve = BlobApproximatedCurve.Approximate(1f, 3f, t => { times.Add(t); return t * 10f; }, 5);

        Assert.Equal([1f, 1.5f, 2f, 2.5f, 3f], times);
        Assert.Equal([10f, 15f, 20f, 25f, 30f], curve.Samples.ToArray());
        Assert.Equal((1f, 3f), (curve.MinT, curve.MaxT));
        // 2.25 lies halfway between the samples at 2 and 2.5, so the value is halfway between 20
        // and 25.
        Assert.Equal(22.5f, curve.Evaluate(2.25f), 4);
    }

    [Fact]
    public void Approximate_in_double_precision_keeps_the_index_as_a_double()
    {
        // Four samples leave three steps, so sample i sits at i / 3. A detour through float would
        // miss the 15 decimals compared here.
        var curve = BlobApproximatedCurveDouble.Approximate(0d, 1d, t => t, 4);
        Assert.Equal(1d / 3d, curve.Samples[1], 15);
        Assert.Equal(2d / 3d, curve.Samples[2], 15);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    public void Approximate_without_samples_gives_an_empty_curve(int count)
    {
        Assert.Empty(BlobApproximatedCurve.Approximate(0f, 1f, t => 1f, count).Samples);
    }
}
