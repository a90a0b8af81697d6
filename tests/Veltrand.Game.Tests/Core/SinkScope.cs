using Veltrand.Engine.Diagnostics;

namespace Veltrand.Game.Tests.Core;

/// <summary>Captures log lines while alive; the log is process-wide, so read lines by their tag.</summary>
public sealed class SinkScope : IDisposable
{
    private readonly CapturingLogSink _sink = new();
    private readonly IDisposable _registration;

    public SinkScope() => _registration = Log.AddSink(_sink);

    public List<(LogLevel Level, string Message)> Lines(string prefix) =>
        _sink.Lines.Where(l => l.Message.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    public void Dispose() => _registration.Dispose();
}
