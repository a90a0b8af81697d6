using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Application;

/// <summary>Opens nothing: headless runs and tests log the addresses they would open and keep the last one.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = [];

    /// <summary>The openable addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    public bool Open(string url)
    {
        if (!SystemUrlOpener.IsOpenable(url, out var address))
        {
            Log.Warning($"[app] Not opening '{url}': only absolute http and https addresses are opened");
            return false;
        }

        _opened.Add(address.AbsoluteUri);
        Log.Info($"[app] Would open {address.AbsoluteUri}");
        return true;
    }
}
