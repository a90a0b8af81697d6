namespace Veltrand.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages pass through untouched, so a module's bracketed tag ("[evt] ...")
/// stays at the start of the line. Sinks are process-wide; tests add a capturing sink and dispose it.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static ILogSink[] _sinks = [new ConsoleLogSink()];

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new SinkRegistration(sink);
    }

    /// <summary>Removes every sink, the console one included.</summary>
    public static void ClearSinks()
    {
        lock (Gate)
        {
            _sinks = [];
        }
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.Message, exception);

    public static void Exception(string message, Exception exception) => Write(LogLevel.Exception, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var sinks = Volatile.Read(ref _sinks);
        foreach (var sink in sinks)
        {
            try
            {
                sink.Write(level, message, exception);
            }
            catch
            {
                // A broken sink must not take the caller down with it.
            }
        }
    }

    private static void Remove(ILogSink sink)
    {
        lock (Gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    private sealed class SinkRegistration(ILogSink sink) : IDisposable
    {
        private ILogSink? _sink = sink;

        public void Dispose()
        {
            var s = Interlocked.Exchange(ref _sink, null);
            if (s != null)
            {
                Remove(s);
            }
        }
    }
}
