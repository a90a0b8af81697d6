namespace Veltrand.Engine.Diagnostics;

/// <summary>
/// The sinks of one owner of the log: the program's (<see cref="Log.ProgramSinks"/>) or a scope's
/// (<see cref="Log.BeginScope"/>). Thread-safe; a sink that throws is skipped, never the caller's problem.
/// </summary>
public sealed class LogSinks
{
    private readonly object _gate = new();
    private ILogSink[] _sinks;

    public LogSinks(params ILogSink[] sinks) => _sinks = [.. sinks];

    /// <summary>Adds a sink; disposing the result removes it again.</summary>
    public IDisposable Add(ILogSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        lock (_gate)
        {
            _sinks = [.. _sinks, sink];
        }

        return new Registration(this, sink);
    }

    /// <summary>Removes every sink.</summary>
    public void Clear()
    {
        lock (_gate)
        {
            _sinks = [];
        }
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        foreach (var sink in Volatile.Read(ref _sinks))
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

    private void Remove(ILogSink sink)
    {
        lock (_gate)
        {
            _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
        }
    }

    private sealed class Registration(LogSinks owner, ILogSink sink) : IDisposable
    {
        private ILogSink? _sink = sink;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _sink, null) is { } s)
            {
                owner.Remove(s);
            }
        }
    }
}
