namespace Veltrand.Engine.Diagnostics;

/// <summary>Writes log lines to standard error, one line per message.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message, Exception? exception)
    {
        var prefix = level switch
        {
            LogLevel.Info => "I",
            LogLevel.Warning => "W",
            LogLevel.Error => "E",
            _ => "X",
        };
        Console.Error.WriteLine(exception == null ? $"{prefix} {message}" : $"{prefix} {message}\n{exception}");
    }
}
