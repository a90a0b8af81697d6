/*
 * Appends lines to one list, with every access under a lock on that list, so threads can log while
 * others read.
 */
namespace Veltrand.Engine.Diagnostics;

/// <summary>Keeps log lines in memory; for tests and the developer panel.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get
        {
            lock (_lines)
            {
                // Returns a copy, so a caller can enumerate it while logging goes on; later lines
                // do not appear in it.
                return [.. _lines];
            }
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        lock (_lines)
        {
            // The exception is not kept.
            _lines.Add((level, message));
        }
    }

    public bool Contains(LogLevel level, string message)
    {
        lock (_lines)
        {
            return _lines.Exists(l => l.Level == level && l.Message == message);
        }
    }

    public void Clear()
    {
        lock (_lines)
        {
            _lines.Clear();
        }
    }
}
