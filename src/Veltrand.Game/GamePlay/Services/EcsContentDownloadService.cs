using System.Globalization;
using Veltrand.Core;
using Veltrand.Core.l10n;
using Veltrand.Core.Services;
using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.Data;
using Veltrand.Engine.Application;
using Veltrand.Engine.Content;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.GamePlay.Services;

/// <summary>
/// The simulation content (the tracks' entity scenes): the shipped set, or the set "map4" downloaded from the
/// simulation-content server into "content-cache". The server's version file announces the set's size; a download
/// whose verified bytes differ from it, or that fails at all, cannot be trusted and puts the game into panic. The
/// version file in the cache and the preference "ecs.content.key" remember which build the cache belongs to.
/// Race worlds read the set in use first, then the shipped scenes. Main thread.
/// </summary>
public sealed class EcsContentDownloadService : AsyncInitializableBase, IProgressProvider
{
    public const string ContentCache = "content-cache";

    public const string ContentSet = "map4";

    public const string ContentKeyPreference = "ecs.content.key";

    // A size needs at most 19 digits; a longer body is no size.
    private const long VersionBodyLimit = 64;

    private readonly PanicService _panic;
    private readonly CheckInetAccessService _inet;
    private readonly IDevicePreferences _preferences;
    private readonly ContentAddresses _addresses;
    private readonly ContentSceneSource _scenes;
    private readonly ContentDownloader _downloader;
    private readonly string _shippedFolder;
    private ContentDelivery? _delivery;
    private long _contentSize;
    private bool _cachedCatalogLoaded;

    public EcsContentDownloadService(PanicService panic, CheckInetAccessService inet, IDevicePreferences preferences, ContentAddresses addresses, DataFolders folders, ContentSceneSource scenes, ContentDownloader downloader)
    {
        ArgumentNullException.ThrowIfNull(folders);
        _panic = panic;
        _inet = inet;
        _preferences = preferences;
        _addresses = addresses;
        _scenes = scenes;
        _downloader = downloader;
        CacheFolder = Path.Combine(folders.Persistent, ContentCache);
        _shippedFolder = Path.Combine(folders.ReadOnly, "entities");
    }

    public override int InitOrder => -2;

    public string CacheFolder { get; }

    public string VersionFile => Path.Combine(CacheFolder, BuildProfileVars.EcsVersionInfoFile);

    public bool IsContentDownloaded { get; private set; }

    public AsyncOperationStatus ProgressStatus { get; private set; }

    public long BytesToDownload => _contentSize;

    public long DownloadedBytes => _delivery?.Downloads?.Total ?? 0;

    public float Progress => _contentSize == 0 ? 1f : Math.Clamp((float)((double)DownloadedBytes / _contentSize), 0f, 1f);

    public string? ProgressText => string.Empty;

    /// <summary>The build's content version text; tests put their own here.</summary>
    internal Func<string> VersionString { get; set; } = static () => BuildProfileVars.Instance.VersionString;

    /// <summary>Decides what is missing and measures it through the server's version file.</summary>
    /// <exception cref="AsyncOperationFailedException">The version file could not be read ("Connection error", not critical).</exception>
    public async Task PrepareContentDownloadingAsync(CancellationToken cancellation)
    {
        Log.Info("[ecsdwn] PrepareContentDownloadingAsync");
        _contentSize = 0;
        if (IsContentDownloaded)
        {
            Log.Info($"[ecsdwn] '{BuildProfileVars.EcsVersionInfoFile}' found");
            if (!_cachedCatalogLoaded)
            {
                Log.Info("[ecsdwn] <color=green>Reload cached content</color>");
                await LoadCachedAsync(cancellation);
                Log.Info("[ecsdwn] catalog loaded");
                _cachedCatalogLoaded = true;
            }

            return;
        }

        CompareContentVersions();
        Log.Info($"[ecsdwn] '{BuildProfileVars.EcsVersionInfoFile}' NOT found");
        _contentSize = await DownloadVersionInfo(cancellation);
        Log.Info($"[ecsdwn] contentSize={_contentSize}");
        if (_contentSize == -1)
        {
            _inet.DisconnectDetected();
            throw new AsyncOperationFailedException(AsyncOperationError.ConnectionError, "Connection error", critical: false);
        }
    }

    /// <summary>Downloads the set and checks its size against the announced one.</summary>
    /// <exception cref="AsyncOperationFailedException">Critical: the game is in panic already.</exception>
    public async Task DownloadContentAsync(CancellationToken cancellation)
    {
        if (_contentSize < 1)
        {
            ProgressStatus = AsyncOperationStatus.Success;
            return;
        }

        ProgressStatus = AsyncOperationStatus.InProgress;
        try
        {
            await LoadContent(ContentSet, cancellation);
            var downloaded = GetDownloadState();
            Log.Info($"[ecsdwn] Download finished: downloaded={downloaded}, _contentSize={_contentSize}");
            if (downloaded != -1 && downloaded != _contentSize)
            {
                Log.Error($"Downloades size is {downloaded}, then _contentSize is {_contentSize}");
                DeleteCashData();
                throw Critical();
            }

            if (!File.Exists(VersionFile) && downloaded == _contentSize)
            {
                Log.Info($"[ecsdwn] Version file saved: contentSize = {_contentSize}");
                AtomicFile.WriteAllText(VersionFile, _contentSize.ToString(CultureInfo.InvariantCulture));
            }

            IsContentDownloaded = true;
            ProgressStatus = AsyncOperationStatus.Success;
            SaveContentKey();
            Log.Info($"[ecsdwn] Content downloaded: contentSize = {_contentSize}");
        }
        catch (AsyncOperationFailedException)
        {
            throw;
        }
        catch (Exception e)
        {
            Log.Exception("[ecsdwn] " + e.Message, e);
            throw Critical();
        }
    }

    /// <summary>A version body is a size when it is decimal digits alone that fit a signed 64-bit count.</summary>
    internal static bool TryParseSize(string body, out long size) =>
        long.TryParse(body.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out size);

    protected override async Task DoInitializeAsync()
    {
        Log.Info("[ecsdwn] InitializeAsync");
        IsContentDownloaded = File.Exists(VersionFile);
        if (!IsContentDownloaded)
        {
            await Observe(new ContentDelivery(null)).LoadShippedAsync(_shippedFolder);
        }
        else
        {
            await PrepareContentDownloadingAsync(CancellationToken.None);
        }

        Log.Info($"[ecsdwn] IsContentDownloaded={IsContentDownloaded}");
    }

    private async Task<long> DownloadVersionInfo(CancellationToken cancellation)
    {
        var address = new Uri(_addresses.Ecs, BuildProfileVars.EcsVersionInfoFile);
        Log.Info($"[ecsdwn] Loading content version: '{address}'");
        byte[] body;
        try
        {
            body = await _downloader.GetBytesAsync(address, VersionBodyLimit, cancellation);
        }
        catch (ContentDownloadException e) when (e.Status is { } status)
        {
            Log.Error($"[ecsdwn] HTTP error {status}: {e.Message}");
            return -1;
        }
        catch (ContentDownloadException e)
        {
            Log.Error("[ecsdwn] Connection error: " + e.Message);
            return -1;
        }

        // A body that is no size is a failed read, not "nothing to download".
        if (!TryParseSize(System.Text.Encoding.UTF8.GetString(body), out var size))
        {
            Log.Error($"[ecsdwn] Request error {address}: the body is not a size in bytes");
            return -1;
        }

        Log.Info(string.Format(CultureInfo.InvariantCulture, "[ecsdwn] Content length {0} MB", size / 1048576.0));
        return size;
    }

    private async Task LoadContent(string contentSet, CancellationToken cancellation)
    {
        Log.Info("[ecsdwn] Content cache path " + CacheFolder);
        var delivery = Observe(new ContentDelivery(_downloader));
        _delivery = delivery;
        await delivery.LoadRemoteAsync(_addresses.Ecs, CacheFolder, contentSet, cancellation);
        Use(delivery);
    }

    private async Task LoadCachedAsync(CancellationToken cancellation)
    {
        var delivery = Observe(new ContentDelivery(null));
        await delivery.LoadCachedAsync(CacheFolder, ContentSet, cancellation);
        if (delivery.State == ContentDeliveryState.NoContentAvailable)
        {
            // A cache that does not verify goes, so the restart after the panic measures and downloads again.
            DeleteCashData();
            ProgressStatus = AsyncOperationStatus.Critical;
            throw Critical();
        }

        Use(delivery);
    }

    // "No content available" ends a load: the set cannot be used.
    private void Use(ContentDelivery delivery)
    {
        if (delivery.State == ContentDeliveryState.NoContentAvailable || delivery.ContentFolder is not { } folder)
        {
            throw new InvalidOperationException("[ecsdwn] no content available for the set " + ContentSet);
        }

        _scenes.UseDownloaded(folder);
    }

    private static ContentDelivery Observe(ContentDelivery delivery)
    {
        delivery.Logged += m => Log.Info($"[ecsdwn] state '{m}'");
        delivery.StateChanged += s => Log.Info($"[ecsdwn] Content delivery state - {s}");
        return delivery;
    }

    private long GetDownloadState()
    {
        if (_delivery == null)
        {
            Log.Info("[ecsdwn] contentDeliveryService is null");
            return 0;
        }

        return _delivery.Downloads?.Verified ?? -1;
    }

    private void CompareContentVersions()
    {
        if (!string.Equals(_preferences.GetString(ContentKeyPreference), VersionString(), StringComparison.Ordinal))
        {
            DeleteCashData();
        }
    }

    private void DeleteCashData()
    {
        if (Directory.Exists(CacheFolder))
        {
            Directory.Delete(CacheFolder, recursive: true);
        }
    }

    private void SaveContentKey() => _preferences.SetString(ContentKeyPreference, VersionString());

    private AsyncOperationFailedException Critical()
    {
        ProgressStatus = AsyncOperationStatus.Critical;
        _inet.DisconnectDetected();
        _panic.OnPanic(LocalizationManager.Instance.GetLocalizedString((UiStrings.Instance ?? new UiStrings()).ConnectionError));
        return new AsyncOperationFailedException(AsyncOperationError.ConnectionError, "Connection error", critical: true);
    }
}
