using System.Diagnostics;
using System.Runtime.InteropServices;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Application;

/// <summary>
/// Hands an address to the desktop's opener program as its one argument, never through a shell, so no text of it
/// can become a command; only absolute http and https addresses are opened.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <summary>Whether <paramref name="url"/> is an absolute http or https address, and that address.</summary>
    public static bool IsOpenable(string? url, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed) || parsed.Scheme is not ("http" or "https") || parsed.Host.Length == 0)
        {
            return false;
        }

        address = parsed;
        return true;
    }

    public bool Open(string url)
    {
        if (!IsOpenable(url, out var address))
        {
            Log.Warning($"[app] Not opening '{url}': only absolute http and https addresses are opened");
            return false;
        }

        var start = new ProcessStartInfo(Opener()) { UseShellExecute = false };
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            Log.Info($"[app] Opened {address.AbsoluteUri}");
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"[app] Cannot open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    private static string Opener() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? "explorer.exe"
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open"
        : "xdg-open";
}
