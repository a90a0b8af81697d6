using Veltrand.Engine.Diagnostics;

namespace Veltrand.Engine.Content;

/// <summary>
/// The downloadable bundles: the server's "manifest.json" (files with a label), and a cache folder that holds
/// verified copies of them. Initialising reads the manifest and removes from the cache what it no longer lists or
/// what does not verify; the missing bytes of a label and their download follow from the two. Main thread; the
/// files move on library threads and the tasks resume on the caller's context.
/// </summary>
public sealed class BundleCatalog
{
    public const string ManifestName = "manifest.json";

    /// <summary>The manifest entry's member naming its label.</summary>
    public const string GroupKey = "label";

    /// <summary>The most bytes a manifest may have.</summary>
    public const long ManifestLimit = 16 << 20;

    private readonly ContentDownloader _downloader;
    private readonly HashSet<string> _verified = new(StringComparer.Ordinal);

    public BundleCatalog(ContentDownloader downloader, Uri root, string cacheFolder)
    {
        _downloader = downloader ?? throw new ArgumentNullException(nameof(downloader));
        Root = root ?? throw new ArgumentNullException(nameof(root));
        CacheFolder = Path.GetFullPath(cacheFolder);
    }

    public Uri Root { get; }

    public string CacheFolder { get; }

    /// <summary>The manifest read by <see cref="InitializeAsync"/>; null before.</summary>
    public ContentManifest? Manifest { get; private set; }

    /// <summary>Reads the manifest and brings the cache in line with it.</summary>
    /// <exception cref="ContentDownloadException">The manifest cannot be fetched.</exception>
    /// <exception cref="ContentManifestException">The manifest is refused; the cache is left as it was.</exception>
    public async Task InitializeAsync(CancellationToken cancellationToken = default)
    {
        var address = new Uri(Root, ManifestName);
        var bytes = await _downloader.GetBytesAsync(address, ManifestLimit, cancellationToken);
        var manifest = ContentManifest.Parse(bytes, address.ToString(), GroupKey);
        var verified = await _downloader.Work.Run(() => Reconcile(manifest));
        Manifest = manifest;
        _verified.Clear();
        _verified.UnionWith(verified);
    }

    /// <summary>Bytes of <paramref name="label"/>'s files that the cache does not hold verified.</summary>
    public long GetDownloadSize(string label) => Missing(label).Sum(e => e.Size);

    /// <summary>Starts fetching <paramref name="label"/>'s missing files, one after another.</summary>
    public BundleDownload DownloadDependencies(string label, CancellationToken cancellationToken = default)
    {
        var missing = Missing(label).ToArray();
        return new BundleDownload(missing.Sum(e => e.Size), new ContentByteCount(), async count =>
        {
            foreach (var entry in missing)
            {
                await _downloader.DownloadAsync(Root, entry, CacheFolder, count, cancellationToken);
                _verified.Add(entry.Path);
            }
        });
    }

    private IEnumerable<ContentEntry> Missing(string label) =>
        (Manifest ?? throw new InvalidOperationException("[content] the bundle catalogue is not initialised")).Of(label).Where(e => !_verified.Contains(e.Path));

    // Keeps listed files that verify and partial files of listed ones; removes the rest. Gives the verified paths.
    private List<string> Reconcile(ContentManifest manifest)
    {
        var verified = new List<string>();
        if (!Directory.Exists(CacheFolder))
        {
            return verified;
        }

        var listed = new Dictionary<string, ContentEntry>(StringComparer.Ordinal);
        foreach (var entry in manifest.Entries)
        {
            listed[ContentPaths.Resolve(CacheFolder, entry.Path)] = entry;
        }

        foreach (var file in Directory.EnumerateFiles(CacheFolder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal).ToList())
        {
            var name = Path.GetFileName(file);
            var kept = ContentPaths.IsPartial(name)
                ? listed.ContainsKey(Path.Combine(Path.GetDirectoryName(file)!, name[1..^".part".Length]))
                : listed.TryGetValue(file, out var entry) && ContentDownloader.IsVerified(file, entry);
            if (kept)
            {
                if (!ContentPaths.IsPartial(name))
                {
                    verified.Add(listed[file].Path);
                }

                continue;
            }

            try
            {
                File.Delete(file);
                Log.Info($"[content] removed from the bundle cache: {Path.GetRelativePath(CacheFolder, file)}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"[content] cannot remove {file}: {e.Message}");
            }
        }

        return verified;
    }
}
