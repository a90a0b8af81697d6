namespace Veltrand.Engine.Analytics;

/// <summary>Keeps every record in memory, in arrival order; for tests. Any thread.</summary>
public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    private readonly List<AnalyticsRecord> _records = [];

    /// <summary>A copy of the records so far.</summary>
    public IReadOnlyList<AnalyticsRecord> Records
    {
        get
        {
            lock (_records)
            {
                return [.. _records];
            }
        }
    }

    public void Write(in AnalyticsRecord record)
    {
        lock (_records)
        {
            _records.Add(record);
        }
    }

    /// <summary>The names of the records of <paramref name="service"/> and <paramref name="kind"/>, in order.</summary>
    public IReadOnlyList<string> Names(string service, string kind)
    {
        lock (_records)
        {
            return [.. _records.Where(r => r.Service == service && r.Kind == kind).Select(r => r.Name)];
        }
    }
}
