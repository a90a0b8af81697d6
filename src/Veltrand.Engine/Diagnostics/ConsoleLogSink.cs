namespace Veltrand.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, one line per message.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        var prefix = Letter(level);
        Console.Error.WriteLine(exception == null ? $"{prefix} {message}" : $"{prefix} {message}\n{exception}");
    }

    /// <summary>The one-letter mark of a level at the start of a log line: I, W, E or X (exception).</summary>
    public static char Letter(LogLevel level) => level switch
    {
        LogLevel.Info => 'I',
        LogLevel.Warning => 'W',
        LogLevel.Error => 'E',
        _ => 'X',
    };
}
