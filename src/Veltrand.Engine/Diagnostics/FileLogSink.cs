using System.Globalization;
using System.Text;
using Veltrand.Engine.Application;

namespace Veltrand.Engine.Diagnostics;

/// <summary>
/// Writes every log line to a file, with a UTC time stamp and the level's letter; the message itself is written
/// untouched, so module tags stay at its start. The previous run's file is kept as "*.prev.log". Each line is
/// flushed so a crash loses nothing logged before it. Safe to call from any thread.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    /// <summary>The log file's name in the persistent folder.</summary>
    public const string FileName = "veltrand.log";

    private readonly object _gate = new();
    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        if (File.Exists(Path))
        {
            File.Move(Path, System.IO.Path.ChangeExtension(Path, ".prev.log"), overwrite: true);
        }

        _writer = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string Path { get; }

    /// <summary>Opens <see cref="FileName"/> in <paramref name="persistentFolder"/> and adds it to the engine log; dispose the result to close it.</summary>
    public static IDisposable Attach(string persistentFolder)
    {
        var sink = new FileLogSink(System.IO.Path.Combine(persistentFolder, FileName));
        var registration = Log.AddSink(sink);
        return new Attachment(sink, registration);
    }

    public void Write(LogLevel level, string message, Exception? exception)
    {
        var letter = ConsoleLogSink.Letter(level);
        var stamp = PlatformClock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        lock (_gate)
        {
            if (_writer == null)
            {
                return;
            }

            _writer.WriteLine($"{stamp} {letter} {message}");
            if (exception != null)
            {
                _writer.WriteLine(exception.ToString());
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }

    private sealed class Attachment(FileLogSink sink, IDisposable registration) : IDisposable
    {
        public void Dispose()
        {
            registration.Dispose();
            sink.Dispose();
        }
    }
}
