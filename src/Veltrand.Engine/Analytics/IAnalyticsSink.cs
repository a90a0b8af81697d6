namespace Veltrand.Engine.Analytics;

/// <summary>Where the analytics clients write what they are asked to report. Any thread.</summary>
public interface IAnalyticsSink
{
    void Write(in AnalyticsRecord record);
}
