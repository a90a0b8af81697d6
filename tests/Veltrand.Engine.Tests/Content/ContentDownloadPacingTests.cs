/*
 * Checks that an inline download takes no more than its byte budget in each frame, and that a
 * cancelled one is continued by the next call. Each test installs a FrameScheduler, makes its
 * context current and then moves the download on by calling Update, noting the byte count after
 * each frame. The previous synchronization context is put back in a finally block, because the
 * thread goes back to the test runner.
 */
using Veltrand.Engine.Content;
using Veltrand.Engine.Tasks;

namespace Veltrand.Engine.Tests.Content;

/// <summary>Inline downloads with a frame budget: the bytes arrive across frames, the same ones in every run.</summary>
public sealed class ContentDownloadPacingTests : IAsyncLifetime
{
    private const string Prefix = "paced/";
    private ServedContent _served = null!;
    private ContentEntry _file = null!;

    public async Task InitializeAsync()
    {
        _served = await ServedContent.StartAsync();
        // No manifest is served: the tests hand this entry straight to the downloader.
        _file = _served.AddFile(Prefix, "track/blocks.json", ServedContent.Bytes(10_000, 7), "set");
    }

    public async Task DisposeAsync() => await _served.DisposeAsync();

    /// <summary>
    /// The first number is the count when DownloadAsync returns, before any Update. With a budget
    /// of 4,096 the file needs two more frames, the last taking 1,808 bytes. A budget of 0 sets no
    /// limit, and 20,000 exceeds the file, so both finish in the first step.
    /// </summary>
    [Theory]
    [InlineData(0, new long[] { 10_000 })]
    [InlineData(4096, new long[] { 4096, 8192, 10_000 })]
    [InlineData(20_000, new long[] { 10_000 })]
    public void EachFrameTakesItsShareOfTheFileUntilItVerifies(long perFrame, long[] frames)
    {
        var scheduler = new FrameScheduler();
        var previous = SynchronizationContext.Current;
        using var main = scheduler.Install();
        SynchronizationContext.SetSynchronizationContext(scheduler.Context);
        try
        {
            using var downloader = new ContentDownloader(new ContentDownloadOptions { InlineBytesPerFrame = perFrame }) { Work = BackgroundWork.Inline };
            var count = new ContentByteCount();
            var download = downloader.DownloadAsync(_served.Root(Prefix), _file, _served.Cache, count, CancellationToken.None);
            var seen = new List<long> { count.Total };
            // Allows one frame more than expected: a download that is too slow then fails on the
            // compared list instead of looping without end.
            while (!download.IsCompleted && seen.Count <= frames.Length)
            {
                scheduler.Update(TimeSpan.FromSeconds(1.0 / 60));
                seen.Add(count.Total);
            }

            Assert.True(download.IsCompletedSuccessfully, download.Exception?.ToString());
            Assert.Equal(frames, seen);
            Assert.Equal(10_000, count.Verified);
            Assert.Equal(["track/blocks.json"], _served.CachedFiles());
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    [Fact]
    public void ACancelledPacedDownloadLetsGoOfItsPartialFileAndTheNextCallContinuesIt()
    {
        var scheduler = new FrameScheduler();
        var previous = SynchronizationContext.Current;
        using var main = scheduler.Install();
        SynchronizationContext.SetSynchronizationContext(scheduler.Context);
        try
        {
            using var downloader = new ContentDownloader(new ContentDownloadOptions { InlineBytesPerFrame = 4096 }) { Work = BackgroundWork.Inline };
            using var cancel = new CancellationTokenSource();
            var first = downloader.DownloadAsync(_served.Root(Prefix), _file, _served.Cache, new ContentByteCount(), cancel.Token);
            // The call has already taken its first 4,096 bytes; the cancellation takes effect in
            // the next Update.
            cancel.Cancel();
            scheduler.Update(TimeSpan.FromSeconds(1.0 / 60));
            Assert.True(first.IsCanceled);
            // CachedFiles leaves out partial files, so this holds although the first share is
            // still on disk.
            Assert.Empty(_served.CachedFiles());

            // The first frame's share was kept: the next call starts from it.
            var count = new ContentByteCount();
            var second = downloader.DownloadAsync(_served.Root(Prefix), _file, _served.Cache, count, CancellationToken.None);
            var seen = new List<long> { count.Total };
            for (var i = 0; i < 5 && !second.IsCompleted; i++)
            {
                scheduler.Update(TimeSpan.FromSeconds(1.0 / 60));
                seen.Add(count.Total);
            }

            Assert.True(second.IsCompletedSuccessfully, second.Exception?.ToString());
            // The 4,096 bytes kept plus the second call's own first share make 8,192 before any
            // Update; one frame then brings the last 1,808.
            Assert.Equal([8192, 10_000], seen);
            Assert.Equal(10_000, count.Verified);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }
}
