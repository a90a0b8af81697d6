namespace Veltrand.Engine.Diagnostics;

/// <summary>Receives every engine log line. Called on the thread that logged; keep it cheap.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message, Exception? exception);
}
