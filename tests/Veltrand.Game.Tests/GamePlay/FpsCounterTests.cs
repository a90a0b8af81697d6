/*
 * Checks FpsCounter's plain and median recordings and its separate period average. Frame times are
 * either passed straight to RecordFrame or produced by _rig.Frames, which runs the scene's
 * updates. Each test case gets its own rig and counter.
 */
using Veltrand.Game.Tests.Experimental.Quality;
using Veltrand.GamePlay;

namespace Veltrand.Game.Tests.GamePlay;

public sealed class FpsCounterTests : IDisposable
{
    private readonly QualityRig _rig = new();
    private readonly FpsCounter _counter;

    public FpsCounterTests() => _counter = _rig.Scene.CreateObject("FpsCounter").AddComponent<FpsCounter>();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Rates are one over the frame time. The first case gives 20, 100 and 50, whose middle is 50.
    /// The second gives 25, 40, 50 and 100 when sorted, so the result is (40 + 50) / 2 = 45. No
    /// frames give 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.05f, 0.01f, 0.02f }, 50f)]
    [InlineData(new[] { 0.04f, 0.01f, 0.02f, 0.025f }, 45f)]
    [InlineData(new float[0], 0f)]
    public void The_median_is_the_middle_frame_rate_or_the_mean_of_the_two_middle_rates(float[] frames, float median)
    {
        _counter.StartMedianRecording();
        foreach (var frame in frames)
        {
            _counter.RecordFrame(frame);
        }

        Assert.Equal(median, _counter.StopMedianRecording(), 3);
        Assert.False(_counter.IsRecording);
    }

    [Fact]
    public void Starting_either_recording_drops_what_the_other_kept()
    {
        _counter.StartRecording();
        // Half a second is 2 frames per second; if it were kept, the median would be 26 and not
        // 50.
        _counter.RecordFrame(0.5f);
        _counter.StartMedianRecording();
        _counter.RecordFrame(0.02f);

        Assert.Equal(50f, _counter.StopMedianRecording(), 3);
        Assert.Equal((50f, 50f), _counter.GetFpsStatistics());
    }

    [Fact]
    public void The_frame_update_records_the_engine_frame_time_only_while_recording()
    {
        _rig.Frames(3);
        Assert.Equal(0, _counter.FrameCount);
        _counter.StartRecording();
        _rig.Frames(4);
        _counter.StopRecording();
        // These two frames, like the three before the start, must not be counted.
        _rig.Frames(2);

        Assert.Equal(4, _counter.FrameCount);
        Assert.Equal(60f, _counter.GetFpsStatistics().Average, 1);
    }

    [Fact]
    public async Task A_period_average_leaves_the_recorded_frames_alone()
    {
        _counter.StartRecording();
        var task = _counter.CalculateNextPeriodAverageFpsIndependent(100);
        _rig.Frames(10);

        // The updates alone finish the task, so it must be complete before the await.
        Assert.True(task.IsCompletedSuccessfully);
        Assert.Equal(60f, await task, 1);
        Assert.Equal(10, _counter.FrameCount);
    }
}
