namespace Veltrand.Engine.Analytics;

/// <summary>Where the analytics clients write what they are asked to report. Any thread.</summary>
public interface IAnalyticsSink
{
    void Write(in AnalyticsRecord record);

    /// <summary>Makes what was written durable; a sink that keeps nothing has nothing to do.</summary>
    void Flush()
    {
    }
}
