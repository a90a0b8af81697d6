namespace Veltrand.Engine.Analytics;

/// <summary>Drops every record: the clients of a run that reports nowhere (a developer scene).</summary>
public sealed class DiscardingAnalyticsSink : IAnalyticsSink
{
    public static DiscardingAnalyticsSink Instance { get; } = new();

    public void Write(in AnalyticsRecord record)
    {
    }
}
