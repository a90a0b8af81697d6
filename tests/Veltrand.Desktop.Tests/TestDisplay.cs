using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// An X display for a real window: the one in DISPLAY, else a virtual one from Xvfb when it is on the PATH
/// (started here and stopped on dispose). <see cref="Name"/> is null when neither can be had, and
/// <see cref="Reason"/> says why.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process? _xvfb;
    private readonly int? _displayNumber;

    private TestDisplay(string? name, string reason, Process? xvfb, int? displayNumber = null)
    {
        Name = name;
        Reason = reason;
        _xvfb = xvfb;
        _displayNumber = displayNumber;
    }

    public string? Name { get; }

    public string Reason { get; }

    public static TestDisplay Acquire()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            return new TestDisplay(existing, $"using DISPLAY={existing}", null);
        }

        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            return new TestDisplay(null, "no display: DISPLAY is not set and Xvfb is not on the PATH", null);
        }

        // Xvfb picks a free display itself and writes its number once it is ready, so stale lock
        // files of earlier runs never get in the way.
        var process = Process.Start(new ProcessStartInfo(xvfb, "-displayfd 1 -screen 0 1280x720x24 -nolisten tcp")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        process.BeginErrorReadLine();
        var line = process.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(10)) && int.TryParse(line.Result?.Trim(), out var n))
        {
            return new TestDisplay($":{n}", $"started Xvfb on :{n}", process, n);
        }

        Stop(process, null);
        return new TestDisplay(null, "no display: Xvfb is on the PATH but did not start", null);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            Stop(_xvfb, _displayNumber);
        }
    }

    private static void Stop(Process process, int? displayNumber)
    {
        try
        {
            if (!process.HasExited)
            {
                // A terminate signal lets Xvfb remove its lock files; a kill is the fallback.
                _ = SendSignal(process.Id, SigTerm);
                if (!process.WaitForExit(5000))
                {
                    process.Kill();
                    process.WaitForExit(5000);
                }
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
        if (displayNumber is { } n)
        {
            TryDelete($"/tmp/.X{n}-lock");
            TryDelete($"/tmp/.X11-unix/X{n}");
        }
    }

    private const int SigTerm = 15;

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
