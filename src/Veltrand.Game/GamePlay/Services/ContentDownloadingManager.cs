using Veltrand.Analytics;
using Veltrand.Core;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The content download as one: the bundles, then the simulation content, then the precache of the singletons,
/// with one combined progress; success and failure are announced on the bus. A new attempt needs a new
/// preparation. Main thread.
/// </summary>
public class ContentDownloadingManager : IProgressProvider
{
    private readonly ContentBundleManager _bundles = null!;
    private readonly EcsContentDownloadService _ecs = null!;
    private readonly DatabaseCacheService _precache = null!;
    private readonly IGameEventSender _events = null!;
    private CompositeProgress? _progress;

    public ContentDownloadingManager(ContentBundleManager bundles, EcsContentDownloadService ecs, DatabaseCacheService precache, IGameEventSender events)
    {
        _bundles = bundles;
        _ecs = ecs;
        _precache = precache;
        _events = events;
    }

    /// <summary>For a stand-in that answers on its own (tests); it downloads nothing.</summary>
    protected ContentDownloadingManager()
    {
    }

    public virtual AsyncOperationStatus ProgressStatus { get; protected set; }

    public virtual float Progress => _progress?.Progress ?? 0f;

    public string? ProgressText => _progress?.ProgressText ?? string.Empty;

    public virtual long DownloadedBytes => _progress?.DownloadedBytes ?? 0;

    /// <summary>What both sides measured as missing.</summary>
    public virtual long BytesToDownload => _bundles.BytesToDownload + _ecs.BytesToDownload;

    public virtual bool IsAllContentDownloaded() => _bundles.IsContentDownloaded && _ecs.IsContentDownloaded;

    /// <summary>Measures both sides at once and builds the combined progress.</summary>
    public virtual async Task PrepareLoadContentAsync(CancellationToken cancellation)
    {
        try
        {
            await Task.WhenAll(_bundles.PrepareContentDownloadingAsync(cancellation), _ecs.PrepareContentDownloadingAsync(cancellation));
            _progress = new CompositeProgress([[_bundles], [_ecs], [_precache]]);
        }
        catch (Exception)
        {
            _events.SendEvent<ContentDownloadingFailedGameEvent>(e => e.CriticalError = false);
            throw;
        }
    }

    /// <summary>Runs the three steps in order; a failure stops the sequence and is announced, then thrown on.</summary>
    public virtual async Task LoadContentAsync(CancellationToken cancellation)
    {
        Log.Info("[dwnman] LoadContentAsync");
        ProgressStatus = AsyncOperationStatus.InProgress;
        try
        {
            await _bundles.DownloadContentAsync(cancellation);
            await _ecs.DownloadContentAsync(cancellation);
            await _precache.PrecacheDataObjects(cancellation);
            ProgressStatus = AsyncOperationStatus.Success;
            _events.SendEmptyEvent<AllContentDownloadedGameEvent>();
            FunnelState.Game.SendFunnelEvent(3, 3);
        }
        catch (AsyncOperationFailedException e)
        {
            ProgressStatus = e.Critical ? AsyncOperationStatus.Critical : AsyncOperationStatus.Fail;
            _events.SendEvent<ContentDownloadingFailedGameEvent>(f => f.CriticalError = e.Critical);
            throw;
        }
        catch (Exception)
        {
            ProgressStatus = AsyncOperationStatus.Fail;
            _events.SendEvent<ContentDownloadingFailedGameEvent>(f => f.CriticalError = false);
            throw;
        }
        finally
        {
            Log.Info($"[dwnman] Content download finished: status={ProgressStatus}");
        }
    }
}
