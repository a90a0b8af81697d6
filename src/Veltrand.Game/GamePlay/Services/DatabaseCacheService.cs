using System.Diagnostics;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// Loads every singleton design-data asset at start-up (group -1, after the content services) and again as the
/// last step of each content download, announcing each success with <see cref="DataContentChangedGameEvent"/>.
/// The load reports no progress of its own, so the progress moves with time over <see cref="CacheTime"/>. Main thread.
/// </summary>
public sealed class DatabaseCacheService : AsyncInitializableBase, IProgressProvider
{
    private readonly IGameEventSender _eventSender;
    private readonly FrameClock _clock;
    private readonly Func<CancellationToken, Task> _preload;
    private readonly Func<bool> _fullDataDownloaded;
    private double _startTime;
    private bool _running;

    public DatabaseCacheService(IGameEventSender eventSender, FrameClock clock)
        : this(eventSender, clock, DataBase.PreloadSingletons, () => DataBase.IsFullDataDownloaded)
    {
    }

    /// <summary>For tests: the preload and the full-data flag stand in for the data store's.</summary>
    internal DatabaseCacheService(IGameEventSender eventSender, FrameClock clock, Func<CancellationToken, Task> preload, Func<bool> fullDataDownloaded)
    {
        _eventSender = eventSender;
        _clock = clock;
        _preload = preload;
        _fullDataDownloaded = fullDataDownloaded;
    }

    /// <summary>Seconds the progress takes to rise to 1: 5 once the full data is downloaded, else 1.</summary>
    public static float CacheTime => CacheTimeFor(DataBase.IsFullDataDownloaded);

    public override int InitOrder => -1;

    /// <summary>Idle until the first precache, then InProgress for good, whatever the outcome.</summary>
    public AsyncOperationStatus ProgressStatus { get; private set; }

    /// <summary>0 while no precache runs; else the share of <see cref="CacheTime"/> elapsed since it started, up to 1.</summary>
    public float Progress
    {
        get
        {
            if (!_running)
            {
                return 0f;
            }

            var progress = (float)((_clock.UnscaledTime.TotalSeconds - _startTime) / CacheTimeFor(_fullDataDownloaded()));
            return float.IsNaN(progress) ? 1f : Math.Clamp(progress, 0f, 1f);
        }
    }

    public string? ProgressText => "Caching Data";

    public long BytesToDownload => 0;

    public long DownloadedBytes => 0;

    /// <summary>
    /// Loads the singletons; on success logs the time taken and sends <see cref="DataContentChangedGameEvent"/>. A
    /// failure sends nothing and goes to the caller. Either way the progress reads 0 again afterwards.
    /// </summary>
    public async Task PrecacheDataObjects(CancellationToken cancellation)
    {
        ProgressStatus = AsyncOperationStatus.InProgress;
        _startTime = _clock.UnscaledTime.TotalSeconds;
        _running = true;
        var stopwatch = Stopwatch.StartNew();
        try
        {
            await _preload(cancellation);
            Log.Info($"[adr] Singletons cached in {stopwatch.Elapsed}");
            _eventSender.SendEmptyEvent<DataContentChangedGameEvent>();
        }
        finally
        {
            _running = false;
            _startTime = 0;
        }
    }

    internal static float CacheTimeFor(bool fullDataDownloaded) => fullDataDownloaded ? 5f : 1f;

    protected override Task DoInitializeAsync() => PrecacheDataObjects(CancellationToken.None);
}
