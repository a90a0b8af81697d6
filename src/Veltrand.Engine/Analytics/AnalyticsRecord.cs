namespace Veltrand.Engine.Analytics;

/// <summary>
/// One call of an analytics or attribution client as a sink receives it: when (UTC), which service, what kind of
/// call ("start", "event", "consent", ...), its name (an event's name or token, never a key) and its parameters
/// (strings, numbers, booleans or nested maps; null for none).
/// </summary>
public readonly record struct AnalyticsRecord(DateTimeOffset Time, string Service, string Kind, string Name, IReadOnlyDictionary<string, object>? Map = null);
