/*
 * Exercises the loading of one content set by remote download or from the cache, with a real local
 * server on the other end. Setup publishes two files for one set and one for another under a
 * single catalogue, and each test gets its own server and cache. Cache tests first do a remote
 * load to fill the folder, then read it with a second delivery that has no downloader. Results are
 * judged by the reported states, the files in the cache and the server's log.
 */
using Veltrand.ContentServer;
using Veltrand.Engine.Content;

namespace Veltrand.Engine.Tests.Content;

/// <summary>The simulation content's three sources and the order of their states, against the real server.</summary>
public sealed class ContentDeliveryTests : IAsyncLifetime
{
    private const string Prefix = "ecs/";
    private ServedContent _served = null!;
    /// <summary>
    /// Only the entries of "map4", the set most tests load; the file of "map5" is left out so that
    /// sums over this array match one set.
    /// </summary>
    private ContentEntry[] _set = null!;

    public async Task InitializeAsync()
    {
        _served = await ServedContent.StartAsync();
        _set =
        [
            _served.AddFile(Prefix, "map4/track/base.json", ServedContent.Bytes(4000, 3), "map4"),
            _served.AddFile(Prefix, "map4/track/blocks.json", ServedContent.Bytes(90_000, 4), "map4"),
        ];
        var other = _served.AddFile(Prefix, "map5/other.json", ServedContent.Bytes(10, 5), "map5");
        // The catalogue lists all three files, so a load has to pick out its own set.
        _served.Serve(Prefix, ContentDelivery.CatalogName, [.. _set, other], ContentDelivery.GroupKey);
    }

    public async Task DisposeAsync() => await _served.DisposeAsync();

    [Fact]
    public async Task ARemoteLoadReportsItsStatesInOrderAndCountsTheVerifiedBytesOfTheSet()
    {
        using var downloader = new ContentDownloader();
        var delivery = new ContentDelivery(downloader);
        var states = new List<ContentDeliveryState>();
        // Subscribed before the load starts, or the first states would be missed.
        delivery.StateChanged += states.Add;

        await delivery.LoadRemoteAsync(_served.Root(Prefix), _served.Cache, "map4");

        Assert.Equal(
            [ContentDeliveryState.DownloadingCatalogInfo, ContentDeliveryState.DownloadingCatalogs, ContentDeliveryState.DownloadingContentSet, ContentDeliveryState.ContentReady, ContentDeliveryState.ContentUpdatedFromRemote],
            states);
        // Only the two files of the set count; neither the catalogue nor the file of the other set
        // adds to the sum.
        Assert.Equal(_set.Sum(e => e.Size), delivery.Downloads!.Verified);
        Assert.Equal(Path.Combine(_served.Cache, "map4"), delivery.ContentFolder);
        // The catalogue is cached beside the files, which is what lets a later load work without
        // the server.
        Assert.Equal(["catalog.json", "map4/track/base.json", "map4/track/blocks.json"], _served.CachedFiles());
    }

    [Fact]
    public async Task ACachedLoadAsksTheServerNothing()
    {
        using var downloader = new ContentDownloader();
        await new ContentDelivery(downloader).LoadRemoteAsync(_served.Root(Prefix), _served.Cache, "map4");
        // The server may still be finishing its log after the client has its answer, so the count
        // is taken once it is idle. The same wait comes before the second count, so a late request
        // would show.
        await _served.Server.WhenIdleAsync().WaitAsync(TimeSpan.FromMinutes(1));
        var requests = _served.Log.Lines.Count;
        // Without a downloader this delivery has only the cache to work from, and its download
        // progress stays null.
        var cached = new ContentDelivery(null);
        var states = new List<ContentDeliveryState>();
        cached.StateChanged += states.Add;

        await cached.LoadCachedAsync(_served.Cache, "map4");

        Assert.Equal(ContentDeliveryState.UsingCachedContent, cached.State);
        Assert.Contains(ContentDeliveryState.ContentReady, states);
        Assert.Null(cached.Downloads);
        await _served.Server.WhenIdleAsync().WaitAsync(TimeSpan.FromMinutes(1));
        Assert.Equal(requests, _served.Log.Lines.Count);
    }

    /// <summary>
    /// Each case fills the cache properly and then breaks one thing, so the failure can only come
    /// from that change.
    /// </summary>
    [Theory]
    [InlineData("a cached file is damaged")]
    [InlineData("the cached catalogue is missing")]
    [InlineData("the set is not in the catalogue")]
    public async Task ACacheThatCannotBeTrustedHasNoContent(string problem)
    {
        using var downloader = new ContentDownloader();
        await new ContentDelivery(downloader).LoadRemoteAsync(_served.Root(Prefix), _served.Cache, "map4");
        var set = "map4";
        switch (problem)
        {
            case "a cached file is damaged":
                // Different bytes replace the file under the same name, so finding the file
                // present is not enough to accept it.
                File.WriteAllBytes(Path.Combine(_served.Cache, "map4", "track", "base.json"), ServedContent.Bytes(4000, 42));
                break;
            case "the cached catalogue is missing":
                File.Delete(Path.Combine(_served.Cache, ContentDelivery.CatalogName));
                break;
            default:
                set = "map9";
                break;
        }

        var cached = new ContentDelivery(null);
        await cached.LoadCachedAsync(_served.Cache, set);

        // Bad cache content ends in a state, not an exception, and no folder is offered to the
        // caller.
        Assert.Equal(ContentDeliveryState.NoContentAvailable, cached.State);
        Assert.Null(cached.ContentFolder);
    }

    [Fact]
    public async Task ARemoteCatalogueWithoutTheSetHasNoContentAndFetchesNoFile()
    {
        using var downloader = new ContentDownloader();
        var delivery = new ContentDelivery(downloader);

        await delivery.LoadRemoteAsync(_served.Root(Prefix), _served.Cache, "map9");

        Assert.Equal(ContentDeliveryState.NoContentAvailable, delivery.State);
        // The cache is wholly empty: not even the downloaded catalogue is kept when it lacks the
        // requested set.
        Assert.Empty(_served.CachedFiles());
    }

    [Fact]
    public async Task AFileThatFailsFailsTheRemoteLoad()
    {
        // The fault hits only the second file, so the first can still be fetched and verified.
        _served.Faults.Set(Prefix + _set[1].Path, new ContentFault { Status = 500 });
        using var downloader = new ContentDownloader();
        var delivery = new ContentDelivery(downloader);

        await Assert.ThrowsAsync<ContentDownloadException>(() => delivery.LoadRemoteAsync(_served.Root(Prefix), _served.Cache, "map4"));

        // The state stays at the step that failed instead of moving on to "no content"; the
        // exception is what tells the caller.
        Assert.Equal(ContentDeliveryState.DownloadingContentSet, delivery.State);
        // Only the file that arrived counts as verified; the failed one adds nothing.
        Assert.Equal(_set[0].Size, delivery.Downloads!.Verified);
    }
}
