using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core.GameEventsSubSystem;

/// <summary>
/// Captures the process-wide log for one test. Tests that assert on log lines join the
/// <see cref="LogCaptureCollection"/> so no other test writes into their capture.
/// </summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Log.AddSink(Sink);

    public CapturingLogSink Sink { get; } = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Sink.Lines;

    public bool Contains(LogLevel level, string message) => Sink.Contains(level, message);

    public int Count(LogLevel level) => Sink.Lines.Count(l => l.Level == level);

    public void Dispose() => _registration.Dispose();
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LogCaptureCollection
{
    public const string Name = "Log capture";
}
