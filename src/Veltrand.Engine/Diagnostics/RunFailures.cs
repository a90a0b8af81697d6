namespace Veltrand.Engine.Diagnostics;

/// <summary>
/// Errors that mean the content or the game is broken, not misused: a component that fails to wake, a scene or
/// entity file that names what does not exist, design data that cannot be baked. Each is logged at error level;
/// interactive play goes on as the game's own failure handling says, while a counted or headless run listens here
/// and ends with a failing exit status. Any thread; listeners run on the reporting thread.
/// </summary>
public static class RunFailures
{
    private static readonly object Gate = new();
    private static Action<string>[] _listeners = [];

    /// <summary>Logs <paramref name="message"/> (with <paramref name="exception"/>, when given) and tells every listener.</summary>
    public static void Report(string message, Exception? exception = null)
    {
        Log.Write(exception == null ? LogLevel.Error : LogLevel.Exception, message, exception);
        foreach (var listener in Volatile.Read(ref _listeners))
        {
            listener(message);
        }
    }

    /// <summary>Calls <paramref name="listener"/> with every failure reported from now on; disposing the result stops it.</summary>
    public static IDisposable Listen(Action<string> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        lock (Gate)
        {
            _listeners = [.. _listeners, listener];
        }

        return new Registration(listener);
    }

    private sealed class Registration(Action<string> listener) : IDisposable
    {
        private Action<string>? _listener = listener;

        public void Dispose()
        {
            var l = Interlocked.Exchange(ref _listener, null);
            if (l != null)
            {
                lock (Gate)
                {
                    _listeners = Array.FindAll(_listeners, x => !ReferenceEquals(x, l));
                }
            }
        }
    }
}
