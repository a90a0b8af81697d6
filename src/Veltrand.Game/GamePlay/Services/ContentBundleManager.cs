using System.Diagnostics;
using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.Engine.Application;
using Veltrand.Engine.Content;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Tasks;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The downloadable bundles (design data only the full set holds): at start-up it reads the server's manifest,
/// keeps the verified files of "bundle-cache" and measures what the label "content" still lacks; a download
/// fetches that with up to three attempts, each keeping what verified and continuing a cut file. The design data
/// reads the cache as one more folder, whose assets count once the full data is switched on. Main thread.
/// </summary>
public sealed class ContentBundleManager : AsyncInitializableBase, IProgressProvider
{
    public const string ContentKey = "content";

    public const string FullContentDownloadedKey = "addressables.all-content-loaded";

    /// <summary>The cache's folder inside the persistent folder.</summary>
    public const string CacheFolderName = "bundle-cache";

    private const int Attempts = 3;
    private const string Text = "Loading addressables";

    private readonly CheckInetAccessService _inet;
    private readonly IDevicePreferences _preferences;
    private readonly GameRandom _random;
    private readonly BundleCatalog _catalog;
    private BundleDownload? _download;
    private long _downloadSize;
    private long _lastDownloaded;

    public ContentBundleManager(CheckInetAccessService inet, IDevicePreferences preferences, GameRandom random, ContentAddresses addresses, DataFolders folders, ContentDownloader downloader)
    {
        ArgumentNullException.ThrowIfNull(addresses);
        ArgumentNullException.ThrowIfNull(folders);
        _inet = inet;
        _preferences = preferences;
        _random = random;
        _catalog = new BundleCatalog(downloader, addresses.Bundles, Path.Combine(folders.Persistent, CacheFolderName));
    }

    public override int InitOrder => -3;

    public bool IsContentDownloaded { get; private set; }

    public AsyncOperationStatus ProgressStatus { get; private set; }

    /// <summary>
    /// The running download's fraction; without one 1 when nothing was missing or the download succeeded (so a
    /// combined bar moves on to the next step), else 0.
    /// </summary>
    public float Progress => _download is { } download ? download.PercentComplete : _downloadSize == 0 || ProgressStatus == AsyncOperationStatus.Success ? 1f : 0f;

    /// <summary>The running or last download's bytes.</summary>
    public long DownloadedBytes => _download?.DownloadedBytes ?? _lastDownloaded;

    public long BytesToDownload => _downloadSize;

    public string? ProgressText => Text;

    /// <summary>The wait between attempts, in real time; tests put their own clock here.</summary>
    internal Func<TimeSpan, CancellationToken, Task> Delay { get; set; } = static (d, ct) => MainThread.DelayUnscaled(d, ct);

    /// <summary>Marks the full content as downloaded for good and switches the design data to the full set.</summary>
    public static void MarkFullContentDownloaded(IDevicePreferences preferences)
    {
        ArgumentNullException.ThrowIfNull(preferences);
        preferences.SetInt(FullContentDownloadedKey, 1);
        DataBase.SetFullDataDownloaded();
    }

    /// <summary>Asks the manifest what the label still lacks.</summary>
    /// <exception cref="OperationCanceledException">Cancelled; nothing else happens.</exception>
    public async Task PrepareContentDownloadingAsync(CancellationToken cancellation)
    {
        Log.Info("[adr] preparing...");
        try
        {
            await _catalog.InitializeAsync(cancellation);
            DataBase.AddContentFolder(_catalog.CacheFolder);
            _downloadSize = _catalog.GetDownloadSize(ContentKey);
            IsContentDownloaded = _downloadSize == 0;
            Log.Info($"[adr] _downloadSize={_downloadSize}");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            Log.Exception("[adr] " + e.Message, e);
            _inet.DisconnectDetected();
            throw;
        }
    }

    /// <summary>Downloads what is missing, three attempts 1 to 5 s apart; the full data is switched on after.</summary>
    /// <exception cref="AsyncOperationFailedException">Three attempts failed (not critical).</exception>
    public async Task DownloadContentAsync(CancellationToken cancellation)
    {
        _preferences.SetInt(FullContentDownloadedKey, 1);
        if (_downloadSize == 0)
        {
            DataBase.SetFullDataDownloaded();
            return;
        }

        ProgressStatus = AsyncOperationStatus.InProgress;
        for (var triesLeft = Attempts; triesLeft > 0;)
        {
            try
            {
                await DoDownloadContentAsync(cancellation);
                IsContentDownloaded = true;
                ProgressStatus = AsyncOperationStatus.Success;
                DataBase.AddContentFolder(_catalog.CacheFolder);
                DataBase.SetFullDataDownloaded();
                return;
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                Log.Exception("[adr] " + e.Message, e);
                triesLeft--;
                var pause = 1 + (_random.NextDouble() * 4);
                Log.Error(string.Format(CultureInfo.InvariantCulture, "[adr] Error in addressable content downloading, next try in {0: 0.0} seconds, tries left {1}", pause, triesLeft));
                await Delay(TimeSpan.FromSeconds(pause), cancellation);
            }
        }

        ProgressStatus = AsyncOperationStatus.Fail;
        _inet.DisconnectDetected();
        throw new AsyncOperationFailedException(AsyncOperationError.ConnectionError, "[adr] Cannot download addressable content", critical: false);
    }

    /// <summary>One attempt: the missing files, one after another, with a progress line every 2 s.</summary>
    public async Task DoDownloadContentAsync(CancellationToken cancellation)
    {
        Log.Info("[adr] Downloading full content");
        if (_downloadSize <= 0)
        {
            Log.Info("[adr] All content already downloaded ");
            return;
        }

        Log.Info($"[adr] Size to download: {_downloadSize}");
        var stopwatch = Stopwatch.StartNew();
        var download = _catalog.DownloadDependencies(ContentKey, cancellation);
        _download = download;
        try
        {
            while (!download.IsDone)
            {
                await Task.WhenAny(download.Task, Delay(TimeSpan.FromSeconds(2), cancellation));
                cancellation.ThrowIfCancellationRequested();
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[adr] Downloading content: progress {0}, {1}", download.PercentComplete, download.DownloadedBytes));
            }

            await download.Task;
        }
        finally
        {
            _lastDownloaded = download.DownloadedBytes;
            _download = null;
            Log.Info($"[adr] Content downloaded in {stopwatch.Elapsed}");
        }
    }

    protected override async Task DoInitializeAsync()
    {
        Log.Info($"[adr] initializing, content url '{_catalog.Root}' ...");
        var stopwatch = Stopwatch.StartNew();
        await PrepareContentDownloadingAsync(CancellationToken.None);
        Log.Info($"[adr] InitializeAsync, {stopwatch.Elapsed}");
        if (IsContentDownloaded && _preferences.GetInt(FullContentDownloadedKey) > 0)
        {
            DataBase.SetFullDataDownloaded();
        }

        Log.Info("[adr] initialized");
    }
}
