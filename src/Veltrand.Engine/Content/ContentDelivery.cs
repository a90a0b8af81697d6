using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Content;

/// <summary>
/// The simulation content of one run: the shipped set in the read-only folder, or a set downloaded from a content
/// root into a cache folder ("catalog.json" lists each file with its set), or that set as an earlier run left it
/// in the cache. A load reports its states in order (<see cref="StateChanged"/>, on the caller's context) and ends
/// with <see cref="ContentDeliveryState.ContentReady"/> and a final state, or with
/// <see cref="ContentDeliveryState.NoContentAvailable"/> when the set has no file or a cached file does not verify.
/// </summary>
public sealed class ContentDelivery
{
    public const string CatalogName = "catalog.json";

    /// <summary>The catalogue entry's member naming its set.</summary>
    public const string GroupKey = "set";

    private readonly ContentDownloader? _downloader;
    private readonly BackgroundWork _work;

    /// <param name="downloader">The download service; null for a delivery that only reads (shipped or cached content).</param>
    /// <param name="work">Where cached files are checked: the downloader's, else the thread pool.</param>
    public ContentDelivery(ContentDownloader? downloader, BackgroundWork? work = null)
    {
        _downloader = downloader;
        _work = work ?? downloader?.Work ?? BackgroundWork.ThreadPool;
    }

    /// <summary>Each state as the load enters it.</summary>
    public event Action<ContentDeliveryState>? StateChanged;

    /// <summary>What the load does, one line at a time.</summary>
    public event Action<string>? Logged;

    public ContentDeliveryState State { get; private set; }

    /// <summary>The bytes of the set verified or under way; null when this delivery has no download service.</summary>
    public ContentByteCount? Downloads { get; private set; }

    /// <summary>The folder the loaded set's files are in; null until a load is ready.</summary>
    public string? ContentFolder { get; private set; }

    /// <summary>The shipped set: the entity folder of the read-only content, as it is.</summary>
    public Task LoadShippedAsync(string entityFolder)
    {
        Report(ContentDeliveryState.ContentReady);
        ContentFolder = Path.GetFullPath(entityFolder);
        Report(ContentDeliveryState.UsingReadOnlyContent);
        return Task.CompletedTask;
    }

    /// <summary>The set an earlier download left in <paramref name="cacheFolder"/>, every file verified against the cached catalogue.</summary>
    public async Task LoadCachedAsync(string cacheFolder, string set, CancellationToken cancellationToken = default)
    {
        Report(ContentDeliveryState.DownloadingCatalogInfo);
        var catalogPath = Path.Combine(cacheFolder, CatalogName);
        ContentManifest catalog;
        try
        {
            catalog = ContentManifest.Parse(await File.ReadAllBytesAsync(catalogPath, cancellationToken), catalogPath, GroupKey);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ContentManifestException)
        {
            Logged?.Invoke($"no usable cached catalogue: {e.Message}");
            Report(ContentDeliveryState.NoContentAvailable);
            return;
        }

        var entries = catalog.Of(set).ToArray();
        var bad = await _work.Run(() => Array.Find(entries, e => !ContentDownloader.IsVerified(ContentPaths.Resolve(cacheFolder, e.Path), e)));
        if (entries.Length == 0 || bad != null)
        {
            Logged?.Invoke(bad == null ? $"the cached catalogue has no file of the set '{set}'" : $"the cached file '{bad.Path}' does not verify");
            Report(ContentDeliveryState.NoContentAvailable);
            return;
        }

        Ready(cacheFolder, set, ContentDeliveryState.UsingCachedContent);
    }

    /// <summary>
    /// Fetches the catalogue from <paramref name="root"/>, keeps it in <paramref name="cacheFolder"/>, then every file
    /// of <paramref name="set"/> that the cache does not hold verified.
    /// </summary>
    /// <exception cref="ContentDownloadException">The catalogue or a file could not be fetched or verified.</exception>
    /// <exception cref="ContentManifestException">The catalogue is refused.</exception>
    public async Task LoadRemoteAsync(Uri root, string cacheFolder, string set, CancellationToken cancellationToken = default)
    {
        var downloader = _downloader ?? throw new InvalidOperationException("[content] this delivery has no download service");
        Downloads = new ContentByteCount();
        Report(ContentDeliveryState.DownloadingCatalogInfo);
        var address = new Uri(root, CatalogName);
        Report(ContentDeliveryState.DownloadingCatalogs);
        var bytes = await downloader.GetBytesAsync(address, BundleCatalog.ManifestLimit, cancellationToken);
        var catalog = ContentManifest.Parse(bytes, address.ToString(), GroupKey);
        var entries = catalog.Of(set).ToArray();
        if (entries.Length == 0)
        {
            Logged?.Invoke($"the catalogue at {address} has no file of the set '{set}'");
            Report(ContentDeliveryState.NoContentAvailable);
            return;
        }

        Directory.CreateDirectory(cacheFolder);
        ContentDownloader.WriteWhole(Path.Combine(cacheFolder, CatalogName), bytes);
        Report(ContentDeliveryState.DownloadingContentSet);
        foreach (var entry in entries)
        {
            await downloader.DownloadAsync(root, entry, cacheFolder, Downloads, cancellationToken);
            Logged?.Invoke($"verified {entry.Path} ({entry.Size} bytes)");
        }

        Ready(cacheFolder, set, ContentDeliveryState.ContentUpdatedFromRemote);
    }

    private void Ready(string cacheFolder, string set, ContentDeliveryState final)
    {
        ContentFolder = ContentPaths.Resolve(cacheFolder, set);
        Report(ContentDeliveryState.ContentReady);
        Report(final);
    }

    private void Report(ContentDeliveryState state)
    {
        State = state;
        StateChanged?.Invoke(state);
    }
}
