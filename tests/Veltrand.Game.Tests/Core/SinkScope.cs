using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core;

/// <summary>Captures the test's log lines while alive, read by their tag.</summary>
public sealed class SinkScope : IDisposable
{
    private readonly CapturingLogSink _sink = new();
    private readonly IDisposable _registration;

    public SinkScope() => _registration = Log.BeginScope(_sink);

    public List<(LogLevel Level, string Message)> Lines(string prefix) =>
        _sink.Lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose() => _registration.Dispose();
}
