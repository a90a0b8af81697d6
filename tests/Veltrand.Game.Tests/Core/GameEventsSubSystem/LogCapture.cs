using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

/// <summary>
/// Captures the log lines of one test: a log scope, so tests running alongside never write into it.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Log.BeginScope(Sink);

    public CapturingLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Sink.Lines;

    public bool Contains(LogLevel level, string message) => Sink.Contains(level, message);

    public int Count(LogLevel level) => Sink.Lines.Count(l => l.Level == level);

    public void Dispose() => _registration.Dispose();
}

/// <summary>Log captures are scoped to their test, so this collection no longer needs to run alone.</summary>
[CollectionDefinition(Name)]
public sealed class LogCaptureCollection
{
    public const string Name = "Log capture";
}
