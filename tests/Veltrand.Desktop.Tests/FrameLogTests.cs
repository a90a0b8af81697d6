/*
 * Feeds FrameLog made-up frame times, so that each figure in its summary can be worked out by
 * hand, and checks its median on its own.
 */
namespace Veltrand.Desktop.Tests;

public sealed class FrameLogTests
{
    [Fact]
    public void The_log_ends_with_both_medians_the_scenes_99th_percentile_and_their_ratio()
    {
        var log = new FrameLog();
        for (var frame = 0; frame < FrameLog.BareFrames + 100; frame++)
        {
            // Bare frames of 1 ms; scene frames of 2 ms but for one slow one in a hundred.
            log.Add(frame, FrameLog.IsBare(frame) ? 1.0 : frame == FrameLog.BareFrames + 50 ? 40.0 : 2.0);
        }

        var lines = log.Format().Split('\n', StringSplitOptions.RemoveEmptyEntries);

        // One line for each frame, then the four summary lines.
        Assert.Equal(FrameLog.BareFrames + 100 + 4, lines.Length);
        Assert.Equal("frame 0 bare 1.000 ms", lines[0]);
        Assert.Equal("frame 120 scene 2.000 ms", lines[FrameLog.BareFrames]);
        // Of the 100 scene frames 99 take 2 ms, so the 99th smallest is still 2 ms and the single
        // 40 ms frame does not show. The ratio is that of the medians, 2 / 1.
        Assert.Equal(["bare median 1.000 ms", "scene median 2.000 ms", "scene p99 2.000 ms", "ratio scene/bare 2.00"], lines[^4..]);
    }

    /// <summary>
    /// The values are unsorted on purpose: 4, 1, 2, 3 has the middle values 2 and 3, hence 2.5.
    /// </summary>
    [Theory]
    [InlineData(new[] { 3.0, 1.0, 2.0 }, 2.0)]
    [InlineData(new[] { 4.0, 1.0, 2.0, 3.0 }, 2.5)]
    public void The_median_is_the_middle_or_the_mean_of_the_two_middle_values(double[] values, double median) =>
        Assert.Equal(median, FrameLog.Median(values));
}
