/*
 * Setup starts a local server over remote/ and reads the catalogue straight from disk to learn
 * which files belong to "map4". Both benchmarks then fetch that set over HTTP into the same cache
 * folder, which EmptyCache deletes before each iteration, outside the timed part. BenchmarkDotNet
 * runs a benchmark with an iteration set-up once per iteration by default, so a run does not meet
 * files left by the one before.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Content;

namespace Veltrand.Benchmarks.Content;

/// <summary>
/// Downloading the simulation-content set of remote/ from the embedded server into an empty cache (catalogue,
/// verified files, partial files renamed into place) against a plain HttpClient copy of the same files.
/// </summary>
[MemoryDiagnoser]
public class ContentDownloadBenchmarks
{
    private readonly HttpClient _http = new();
    private ContentServer.ContentServer _server = null!;
    private ContentDownloader _downloader = null!;
    private ContentEntry[] _set = [];
    private string _cache = string.Empty;
    private Uri _ecs = null!;

    [GlobalSetup]
    public void Setup()
    {
        var repository = DataFolders.FindRepositoryRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository");
        // Port 0 lets the operating system pick a free port, so the address to use is known only
        // from BaseAddress once the server has started.
        _server = ContentServer.ContentServer.StartAsync(new ContentServer.ContentServerOptions
        {
            Root = Path.Combine(repository, "remote"),
            Address = new Uri("http://127.0.0.1:0/"),
            Log = _ => { },
        }).GetAwaiter().GetResult();
        // The trailing slash matters: without it, resolving a relative path against this Uri would
        // replace "ecs" instead of going below it.
        _ecs = new Uri(_server.BaseAddress, "ecs/");
        _downloader = new ContentDownloader();
        var catalog = File.ReadAllBytes(Path.Combine(repository, "remote", "ecs", ContentDelivery.CatalogName));
        _set = [.. ContentManifest.Parse(catalog, "catalog", ContentDelivery.GroupKey).Of("map4")];
        // The process id keeps benchmark processes running at the same time out of each other's
        // cache.
        _cache = Path.Combine(Path.GetTempPath(), "veltrand-bench-cache-" + Environment.ProcessId);
    }

    [IterationSetup]
    public void EmptyCache()
    {
        // Directory.Delete throws on a missing folder, as before the first iteration.
        if (Directory.Exists(_cache))
        {
            Directory.Delete(_cache, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public async Task<long> PlainHttpClientCopy()
    {
        long bytes = 0;
        var catalog = await _http.GetByteArrayAsync(new Uri(_ecs, ContentDelivery.CatalogName));
        // The catalogue counts towards the total but is not written to disk.
        bytes += catalog.Length;
        foreach (var entry in _set)
        {
            var target = Path.Combine(_cache, entry.Path);
            // This also recreates the cache folder itself, and does nothing when the folder
            // exists.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            await using var body = await _http.GetStreamAsync(new Uri(_ecs, entry.Path));
            await using var file = File.Create(target);
            await body.CopyToAsync(file);
            bytes += file.Length;
        }

        return bytes;
    }

    [Benchmark]
    public async Task<long> VerifiedDownload()
    {
        var delivery = new ContentDelivery(_downloader);
        await delivery.LoadRemoteAsync(_ecs, _cache, "map4");
        return delivery.Downloads!.Verified;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The last iteration leaves its files behind, so they are removed here.
        EmptyCache();
        _downloader.Dispose();
        _http.Dispose();
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
