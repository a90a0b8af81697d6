using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Tests.Scenes;

/// <summary>Captures the engine log for the life of a test.</summary>
public sealed class LogCapture : IDisposable
{
    private readonly IDisposable _registration;

    public LogCapture() => _registration = Log.BeginScope(Sink);

    public CapturingLogSink Sink { get; } = new();

    public void Dispose() => _registration.Dispose();
}
