using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Application;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.CoreGamePlay;

/// <summary>
/// Told when a step has detected a disconnect, probes the simulation-content server until it answers, announcing
/// each change of reachability on the bus. One probe at a time; it never gives up. Main thread only.
/// </summary>
public sealed class CheckInetAccessService
{
    private readonly ConnectivityProbe _probe;
    private XorShiftRandom _random;
    private IGameEventSender? _eventSender;
    private Task? _op;

    public CheckInetAccessService()
        : this(new ConnectivityProbe())
    {
    }

    public CheckInetAccessService(ConnectivityProbe probe)
    {
        _probe = probe;
        _random = new XorShiftRandom(probe.Seed != 0 ? probe.Seed : (uint)PlatformClock.ClockSeed | 1u);
    }

    /// <summary>Last known reachability; true until a disconnect is detected.</summary>
    public bool IsInternetAccessible { get; private set; } = true;

    /// <summary>A probe is running.</summary>
    public bool IsProbing => _op != null;

    [Inject]
    public void Inject(IGameEventSender eventSender) => _eventSender = eventSender;

    /// <summary>Starts a probe unless one is running.</summary>
    public void DisconnectDetected()
    {
        Log.Info("[inet] DisconnectDetected");
        if (_op != null)
        {
            return;
        }

        var op = DoCheckConnectivityAsync();
        _op = op.IsCompleted ? null : op;
        op.Forget();
    }

    /// <summary>Completes when the running probe succeeds; at once when none runs.</summary>
    public Task WaitForConnectivityAsync()
    {
        Log.Info("[inet] DisconnectDetected");
        return _op ?? Task.CompletedTask;
    }

    private async Task DoCheckConnectivityAsync()
    {
        Log.Info("[inet] CheckConnectivityAsync");
        SetAccessible(false);
        while (true)
        {
            while (!_probe.IsNetworkReachable())
            {
                await _probe.NextFrame(CancellationToken.None);
            }

            if (await TryRequestAsync())
            {
                SetAccessible(true);
                _op = null;
                Log.Info("[inet] inet is accessible now");
                return;
            }

            await _probe.Delay(TimeSpan.FromSeconds(_random.NextInt(1, 5)), CancellationToken.None);
        }
    }

    private async Task<bool> TryRequestAsync()
    {
        try
        {
            using var response = await _probe.Http.GetAsync(_probe.Address(), HttpCompletionOption.ResponseHeadersRead);
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            // A network error or the timeout: try again after the wait, without noise in the log.
            return false;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return false;
        }
    }

    private void SetAccessible(bool accessible)
    {
        IsInternetAccessible = accessible;
        _eventSender?.SendEvent<InternetAccessChangedGameEvent>(e => e.InetAccessible = accessible);
    }
}
