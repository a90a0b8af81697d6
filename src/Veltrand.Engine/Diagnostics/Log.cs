namespace Veltrand.Engine.Diagnostics;

/// <summary>
/// The engine log. Messages pass through untouched, so a module's bracketed tag ("[evt] ...") stays at the start
/// of the line. The log only forwards: lines go to the sinks of the innermost scope of the calling flow
/// (<see cref="BeginScope"/>: a test's), else to the program's (<see cref="ProgramSinks"/>, the console to start with).
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<Scope?> CurrentScope = new();

    /// <summary>The program's sinks: where lines go outside every scope.</summary>
    public static LogSinks ProgramSinks { get; } = new(new ConsoleLogSink());

    /// <summary>The sinks a line written now goes to: the innermost scope's, else the program's.</summary>
    public static LogSinks Current => CurrentScope.Value?.Sinks ?? ProgramSinks;

    /// <summary>Adds a sink to the current owner (the scope, else the program); disposing the result removes it again.</summary>
    public static IDisposable AddSink(ILogSink sink) => Current.Add(sink);

    /// <summary>Removes every sink of the current owner, the program's console one included outside a scope.</summary>
    public static void ClearSinks() => Current.Clear();

    /// <summary>
    /// Until the result is disposed, lines written on the calling flow (and the tasks it starts) go to
    /// <paramref name="sinks"/> alone, so tests running side by side never see each other's lines. Scopes nest.
    /// </summary>
    public static IDisposable BeginScope(params ILogSink[] sinks)
    {
        var scope = new Scope(new LogSinks(sinks), CurrentScope.Value);
        CurrentScope.Value = scope;
        return scope;
    }

    public static void Info(string message) => Write(LogLevel.Info, message, null);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.Message, exception);

    public static void Exception(string message, Exception exception) => Write(LogLevel.Exception, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception) => Current.Write(level, message, exception);

    private sealed class Scope(LogSinks sinks, Scope? outer) : IDisposable
    {
        public LogSinks Sinks { get; } = sinks;

        public void Dispose()
        {
            Sinks.Clear();
            if (ReferenceEquals(CurrentScope.Value, this))
            {
                CurrentScope.Value = outer;
            }
        }
    }
}
