using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.GamePlay;

/// <summary>
/// Records the engine's frame times: for a race's average and 1 % low frame rate, and for the median frame rate
/// that the automatic graphics choice reads. Both recordings share the frames, so starting either drops what
/// the other kept. One per run, made by the race statistics. Main thread only; a frame allocates nothing while
/// fewer frames are recorded than the room it starts with.
/// </summary>
public sealed class FpsCounter : Component
{
    // Five minutes at 60 frames a second: a race fits without the list growing in the middle of it.
    private const int InitialCapacity = 60 * 60 * 5;

    private readonly List<float> _frameTimes = new(InitialCapacity);
    private float _timeElapsed;
    private int _frameCount;
    private bool _isRecording;

    public bool IsRecording => _isRecording;

    public int FrameCount => _frameCount;

    public void StartRecording()
    {
        Restart();
        Log.Warning("FpsCounter: StartRecording");
    }

    public void StopRecording()
    {
        _isRecording = false;
        Log.Warning("FpsCounter: StopRecording");
    }

    public void StartMedianRecording()
    {
        Restart();
        Log.Warning("FpsCounter: StartMedianRecording");
    }

    /// <summary>(average, 1 % low) of the recorded frames; (0, 0) without frames.</summary>
    public (float Average, float OnePercentLow) GetFpsStatistics()
    {
        if (_frameCount == 0)
        {
            Log.Warning("FpsCounter: GetFpsStatistics: No frames recorded");
            return (0, 0);
        }

        var average = _frameCount / _timeElapsed;
        var longestFirst = _frameTimes.ToArray();
        Array.Sort(longestFirst, static (a, b) => b.CompareTo(a));
        var k = Math.Max(1, (int)MathF.Ceiling(longestFirst.Length * 0.01f));
        var low = 1f / longestFirst[k - 1];
        Log.Warning($"FpsCounter: GetFpsStatistics: Average FPS: {average}, Min 1% FPS: {low}");
        return (average, low);
    }

    /// <summary>Stops and gives the median frame rate (the mean of the two middle rates for an even count); 0 without frames.</summary>
    public float StopMedianRecording()
    {
        _isRecording = false;
        Log.Warning("FpsCounter: StopMedianRecording");
        if (_frameCount == 0)
        {
            Log.Warning("FpsCounter: StopMedianRecording: No frames recorded");
            return 0;
        }

        _frameTimes.Sort();
        var n = _frameTimes.Count;
        return n % 2 == 1
            ? 1f / _frameTimes[n / 2]
            : ((1f / _frameTimes[(n / 2) - 1]) + (1f / _frameTimes[n / 2])) * 0.5f;
    }

    /// <summary>
    /// The average frame rate of the frames of the coming <paramref name="millisecondPeriod"/> milliseconds (at
    /// least one frame), measured apart from the recorded frames, which it leaves alone.
    /// </summary>
    public async Task<float> CalculateNextPeriodAverageFpsIndependent(int millisecondPeriod)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(millisecondPeriod, 1);
        var frames = 0;
        var seconds = 0f;
        while (seconds < millisecondPeriod / 1000f)
        {
            await MainThread.NextFrame();
            seconds += Time.DeltaTime;
            frames++;
        }

        return frames / seconds;
    }

    /// <summary>Records one frame of <paramref name="seconds"/> while recording; the component's update feeds it the engine's delta.</summary>
    public void RecordFrame(float seconds)
    {
        if (!_isRecording)
        {
            return;
        }

        _frameTimes.Add(seconds);
        _timeElapsed += seconds;
        _frameCount++;
    }

    protected override void Update() => RecordFrame(Time.DeltaTime);

    private void Restart()
    {
        _frameTimes.Clear();
        _timeElapsed = 0;
        _frameCount = 0;
        _isRecording = true;
    }
}
