/*
 * Runs BundleCatalog and ContentDownloader against a local content server whose answers or files
 * are spoiled on purpose, then checks what reached the cache folder. xUnit makes a new instance
 * per test case and awaits InitializeAsync first, so each case has its own server, an unused cache
 * and the same two listed files. Plan spoils the large file either through the server's fault
 * plan, which can be cleared again, or by rewriting it on disk, so that it no longer matches the
 * manifest. A catalog has to be initialised, which fetches the manifest, before it is asked for
 * sizes or downloads.
 */
using Veltrand.ContentServer;
using Veltrand.Engine.Content;

namespace Veltrand.Engine.Tests.Content;

/// <summary>
/// Every way a download can go wrong, against the real server: each is reported as a download failure, leaves the
/// cache holding only verified files and nothing beside it, and is either cured by the next attempt (what the
/// server did wrong once) or fails again (what the server holds wrong), never a false success.
/// </summary>
public sealed class ContentDownloadFaultTests : IAsyncLifetime
{
    private const string Prefix = "bundles/";
    // Short enough to keep the two waiting faults quick, long enough that a loaded machine still answers in time.
    private static readonly ContentDownloadOptions ShortWaits = new() { ResponseTimeout = TimeSpan.FromSeconds(5), StallTimeout = TimeSpan.FromSeconds(5) };

    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private ServedContent _served = null!;
    private ContentEntry _small = null!;
    private ContentEntry _large = null!;

    public async Task InitializeAsync()
    {
        _served = await ServedContent.StartAsync();
        // AddFile takes size and hash from the bytes it writes now, so a later change to the
        // served file leaves the manifest describing the old content. Three of the faults rest on
        // that.
        _small = _served.AddFile(Prefix, "data/small.json", ServedContent.Bytes(300, 1), "content");
        _large = _served.AddFile(Prefix, "data/races/large.json", ServedContent.Bytes(200_000, 2), "content");
        _served.Serve(Prefix, BundleCatalog.ManifestName, [_small, _large], BundleCatalog.GroupKey);
    }

    public async Task DisposeAsync() => await _served.DisposeAsync();

    /// <summary>
    /// The flag says whether clearing the server's faults is enough for the second attempt to
    /// succeed. Each text must match a case in Plan, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string, bool> Faults => new()
    {
        { "no answer in time", true },
        { "the body stalls", true },
        { "status 500", true },
        { "the body is cut", true },
        { "the file is longer than listed", false },
        { "the file is shorter than listed", false },
        { "a byte differs", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task AFailedDownloadKeepsOnlyVerifiedFilesAndTheNextAttemptDoesAsThePartSays(string fault, bool curedByRetry)
    {
        // The fault touches only the large file, so the manifest still loads and the full 200,300
        // bytes are listed as missing.
        Plan(fault);
        using var downloader = new ContentDownloader(ShortWaits);
        var catalog = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        await catalog.InitializeAsync();
        Assert.Equal(_small.Size + _large.Size, catalog.GetDownloadSize("content"));

        var first = catalog.DownloadDependencies("content");
        await Assert.ThrowsAsync<ContentDownloadException>(() => first.Task);

        // The small file stays although the group's task failed: one bad file does not undo a
        // verified one.
        Assert.Equal(["data/small.json"], _served.CachedFiles());
        AssertCacheVerifies();
        Assert.Empty(_served.StrayFiles());
        // The large file still counts whole, 200,000 bytes, even after a fault that let its first
        // 1,000 through.
        Assert.Equal(_large.Size, catalog.GetDownloadSize("content"));

        // This lifts only what the server did wrong. A file rewritten on disk by Plan stays as it
        // is, so those cases must fail a second time.
        _served.Faults.Clear();
        var second = catalog.DownloadDependencies("content");
        if (curedByRetry)
        {
            await second.Task;
            Assert.Equal(["data/races/large.json", "data/small.json"], _served.CachedFiles());
            Assert.Equal(0, catalog.GetDownloadSize("content"));
            Assert.Equal(1f, second.PercentComplete);
        }
        else
        {
            await Assert.ThrowsAsync<ContentDownloadException>(() => second.Task);
            Assert.Equal(["data/small.json"], _served.CachedFiles());
        }

        AssertCacheVerifies();
        Assert.Empty(_served.StrayFiles());
    }

    [Fact]
    public async Task ACutFileIsContinuedByARangeRequest()
    {
        // A stall, not a drop, at the cut: the client reads every byte sent before it gives up, so the kept part is known.
        _served.Faults.Set(Prefix + _large.Path, new ContentFault { CutAfterBytes = 70_000, StallAtCut = TimeSpan.FromMinutes(1), Times = 1 });
        // The client's stall limit of 5 seconds ends the first attempt long before the server's
        // minute is over, and Times = 1 leaves the retry undisturbed without a call to Clear.
        using var downloader = new ContentDownloader(ShortWaits);
        var catalog = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        await catalog.InitializeAsync();
        await Assert.ThrowsAsync<ContentDownloadException>(() => catalog.DownloadDependencies("content").Task);

        var retry = catalog.DownloadDependencies("content");
        await retry.Task;

        var path = "/" + Prefix + _large.Path;
        // The cut request is logged when the server notices the client gave up, which can be after the range
        // request has been answered: the two lines, in either order.
        string[] lines = [await _served.Log.LineAsync(path, 1), await _served.Log.LineAsync(path, 2)];
        // The first response carried 70,000 bytes and the second the other 130,000. A retry that
        // began again at zero would be logged as a full 200 answer, and the 206 line would be
        // missing.
        Assert.Single(lines, l => l.EndsWith(" 200 70000 cut", StringComparison.Ordinal));
        Assert.Single(lines, l => l.EndsWith($" 206 {_large.Size - 70_000}", StringComparison.Ordinal));
        // Bytes kept from the first attempt count too: the retry reports 200,000 although 130,000
        // were sent to it.
        Assert.Equal(_large.Size, retry.DownloadedBytes);
        AssertCacheVerifies();
    }

    [Fact]
    public async Task AManifestWithAnUnsafePathChangesNothingInTheCache()
    {
        using var downloader = new ContentDownloader(ShortWaits);
        var first = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        await first.InitializeAsync();
        await first.DownloadDependencies("content").Task;
        var cached = _served.CachedFiles();
        var manifest = File.ReadAllText(Path.Combine(_served.Served, Prefix, BundleCatalog.ManifestName));
        // Only one path is altered and the rest of the manifest stays valid. Joined to the cache
        // folder, "../small.json" would land beside it, which is where StrayFiles looks.
        _served.ServeText(Prefix, BundleCatalog.ManifestName, manifest.Replace("data/small.json", "../small.json", StringComparison.Ordinal));

        // A new catalog on the same cache folder has to read the altered manifest; the first one
        // had already loaded the good version.
        var catalog = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        var failure = await Assert.ThrowsAsync<ContentManifestException>(() => catalog.InitializeAsync());

        Assert.Contains("'../small.json'", failure.Message);
        Assert.Equal(cached, _served.CachedFiles());
        Assert.Empty(_served.StrayFiles());
    }

    [Fact]
    public async Task TheCacheLosesWhatTheManifestNoLongerListsOrWhatDoesNotVerify()
    {
        using var downloader = new ContentDownloader(ShortWaits);
        var catalog = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        await catalog.InitializeAsync();
        await catalog.DownloadDependencies("content").Task;
        File.WriteAllText(Path.Combine(_served.Cache, "data", "old.json"), "{}");
        var small = Path.Combine(_served.Cache, "data", "small.json");
        // The replacement is 300 bytes like the real file, so its size gives nothing away and only
        // the hash can tell them apart.
        File.WriteAllBytes(small, ServedContent.Bytes(300, 99));

        var again = new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache);
        await again.InitializeAsync();

        // No download has been asked for yet, so it is initialisation that removed both the
        // unlisted file and the altered one; the latter's 300 bytes are due again.
        Assert.Equal(["data/races/large.json"], _served.CachedFiles());
        Assert.Equal(_small.Size, again.GetDownloadSize("content"));
    }

    [Fact]
    public async Task AManifestThatCannotBeFetchedFailsTheInitialisation()
    {
        // The fault sits on the manifest's own path, so the failure comes from fetching it and is
        // a download error, not a manifest error.
        _served.Faults.Set(Prefix + BundleCatalog.ManifestName, new ContentFault { Status = 503 });
        using var downloader = new ContentDownloader(ShortWaits);

        var failure = await Assert.ThrowsAsync<ContentDownloadException>(() => new BundleCatalog(downloader, _served.Root(Prefix), _served.Cache).InitializeAsync());

        Assert.Contains("HTTP 503", failure.Message);
    }

    private void Plan(string fault)
    {
        var path = Prefix + _large.Path;
        // The same file under two names: path is its key in the server's fault plan, served is
        // where it lies on disk.
        var served = Path.Combine(_served.Served, Prefix, _large.Path);
        switch (fault)
        {
            // Five minutes is far beyond the 5 second response limit, so the client gives up
            // first.
            case "no answer in time":
                _served.Faults.Set(path, new ContentFault { Delay = TimeSpan.FromMinutes(5) });
                break;
            case "the body stalls":
                _served.Faults.Set(path, new ContentFault { CutAfterBytes = 1000, StallAtCut = TimeSpan.FromMinutes(5) });
                break;
            case "status 500":
                _served.Faults.Set(path, new ContentFault { Status = 500 });
                break;
            case "the body is cut":
                _served.Faults.Set(path, new ContentFault { CutAfterBytes = 1000 });
                break;
            // The seed is the one the file was made with, so the content begins the same and the
            // length is off by a single byte.
            case "the file is longer than listed":
                File.WriteAllBytes(served, ServedContent.Bytes(200_001, 2));
                break;
            case "the file is shorter than listed":
                File.WriteAllBytes(served, ServedContent.Bytes(199_999, 2));
                break;
            // Flipping one bit keeps the length at 200,000, so a check of the size alone would
            // accept the file.
            case "a byte differs":
                var bytes = File.ReadAllBytes(served);
                bytes[123_456] ^= 0x40;
                File.WriteAllBytes(served, bytes);
                break;
            default:
                throw new ArgumentException(fault);
        }
    }

    /// <summary>
    /// Any name other than the small file's is held against the large entry, so a file that belongs
    /// to neither fails here too instead of being skipped.
    /// </summary>
    private void AssertCacheVerifies()
    {
        foreach (var file in _served.CachedFiles())
        {
            var entry = file == _small.Path ? _small : _large;
            Assert.True(ContentDownloader.IsVerified(Path.Combine(_served.Cache, file), entry), file + " does not verify");
        }
    }
}
