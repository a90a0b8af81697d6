using System.Net.NetworkInformation;
using Veltrand.Core.Services;
using Veltrand.Engine.Tasks;

namespace Veltrand.CoreGamePlay;

/// <summary>
/// What the connectivity probe talks to: the version-file address, the HTTP client, the device's reachability
/// flag, and the waits and random draw between attempts. The defaults are the game's; tests replace them.
/// </summary>
public sealed class ConnectivityProbe
{
    /// <summary>The request's timeout: the HTTP client's own default.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(100);

    public ConnectivityProbe() => IsNetworkReachable = () => IsLoopback(Address) || NetworkInterface.GetIsNetworkAvailable();

    /// <summary>The version file on the simulation-content server (an http or https address from the build values).</summary>
    public Func<string> Address { get; init; } = static () =>
        new Uri(ContentAddresses.Resolve(GamePlay.Data.So.GameSettings.Instance?.RemoteContentURL ?? string.Empty, BuildProfileVars.Instance).Ecs, BuildProfileVars.EcsVersionInfoFile).ToString();

    public HttpClient Http { get; init; } = new() { Timeout = RequestTimeout };

    /// <summary>
    /// False while the device reports no network at all. The device's flag ignores loopback, so a server on
    /// this machine (the embedded content server) counts as reachable without any other network.
    /// </summary>
    public Func<bool> IsNetworkReachable { get; init; }

    public Func<CancellationToken, Task> NextFrame { get; init; } = static ct => MainThread.NextFrame(ct);

    /// <summary>The wait between attempts, in real time (a paused game keeps probing).</summary>
    public Func<TimeSpan, CancellationToken, Task> Delay { get; init; } = static (d, ct) => MainThread.DelayUnscaled(d, ct);

    /// <summary>Seed of the draw of the retry wait; 0 takes one from the process clock.</summary>
    public uint Seed { get; init; }

    /// <summary>The version-file address names this machine; false when it cannot be read or parsed.</summary>
    public static bool IsLoopback(Func<string> address)
    {
        try
        {
            return Uri.TryCreate(address(), UriKind.Absolute, out var uri) && uri.IsLoopback;
        }
        catch (Exception)
        {
            // No build values yet: the request itself reports that.
            return false;
        }
    }
}
