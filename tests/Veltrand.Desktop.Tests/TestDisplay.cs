using System.Diagnostics;

namespace Veltrand.Desktop.Tests;

/// <summary>
/// An X display for a real window: the one in DISPLAY, else a virtual one from Xvfb when it is on the PATH
/// (started here and stopped on dispose). <see cref="Name"/> is null when neither can be had, and
/// <see cref="Reason"/> says why.
/// </summary>
public sealed class TestDisplay : IDisposable
{
    private readonly Process? _xvfb;

    private TestDisplay(string? name, string reason, Process? xvfb)
    {
        Name = name;
        Reason = reason;
        _xvfb = xvfb;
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

        for (var n = 90; n < 130; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var process = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x720x24 -nolisten tcp")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            })!;
            process.BeginErrorReadLine();
            process.BeginOutputReadLine();
            var deadline = Stopwatch.StartNew();
            while (deadline.Elapsed < TimeSpan.FromSeconds(10))
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    return new TestDisplay($":{n}", $"started Xvfb on :{n}", process);
                }

                if (process.HasExited)
                {
                    break;
                }

                Thread.Sleep(50);
            }

            Stop(process);
        }

        return new TestDisplay(null, "no display: Xvfb is on the PATH but did not start", null);
    }

    public void Dispose()
    {
        if (_xvfb != null)
        {
            Stop(_xvfb);
        }
    }

    private static void Stop(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }

        process.Dispose();
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, name))
            .FirstOrDefault(File.Exists);
}
