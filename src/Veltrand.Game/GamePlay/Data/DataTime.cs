namespace Veltrand.GamePlay.Data;

/// <summary>Durations authored in seconds become time spans rounded to whole milliseconds.</summary>
internal static class DataTime
{
    public static TimeSpan FromSeconds(double seconds) =>
        double.IsFinite(seconds) ? TimeSpan.FromMilliseconds(Math.Round(seconds * 1000, MidpointRounding.AwayFromZero)) : TimeSpan.Zero;
}
