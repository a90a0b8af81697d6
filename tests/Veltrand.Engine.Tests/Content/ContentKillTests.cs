/*
 * Kills a downloading process again and again and checks that a file under its final name in the
 * cache is always whole. The test runs the server and starts one child per round; the fault plan
 * holds one response at a chosen byte and raises CutReached, which is the signal to kill. Cache
 * and partial files are kept between rounds, so SeededMoment picks each cut from what is still
 * lacking. A last child, left alone, must then complete the set.
 */
using System.Diagnostics;
using Veltrand.ContentServer;
using Veltrand.Engine.Content;

namespace Veltrand.Engine.Tests.Content;

/// <summary>
/// A process downloading bundles is killed twenty times, each time while the server holds a file's body at a seeded
/// byte: the cache never holds a file that does not verify, and a last, undisturbed run completes the set.
/// </summary>
public sealed class ContentKillTests
{
    private const string Prefix = "bundles/";

    /// <summary>
    /// Loads the manifest before asking for the group, and lets any failure reach the caller as an
    /// exception.
    /// </summary>
    internal static async Task RunChild(Uri root, string cache)
    {
        using var downloader = new ContentDownloader();
        var catalog = new BundleCatalog(downloader, root, cache);
        await catalog.InitializeAsync();
        await catalog.DownloadDependencies("content").Task;
    }

    [Fact]
    public async Task KilledDownloadsLeaveOnlyVerifiedFilesAndTheNextRunCompletes()
    {
        await using var served = await ServedContent.StartAsync();
        // Sizes run from 48,000 to 59,000 bytes, 642,000 in all, and each file has its own seed,
        // so no two share their content.
        var entries = Enumerable.Range(0, 12).Select(i => served.AddFile(Prefix, $"data/part{i:00}.json", ServedContent.Bytes(48_000 + (i * 1000), 100 + i), "content")).ToArray();
        served.Serve(Prefix, BundleCatalog.ManifestName, entries, BundleCatalog.GroupKey);
        var random = new Random(20260301);

        for (var kill = 0; kill < 20; kill++)
        {
            var (target, cutAt) = SeededMoment(served, entries, random, killsLeft: 20 - kill);
            // Continuations run asynchronously so that the server code raising the event does not
            // end up running the rest of the test.
            var reached = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            void OnCut(string path) => reached.TrySetResult();
            // Handler and fault must be in place before the child starts, or the cut could pass
            // unnoticed.
            served.Faults.CutReached += OnCut;
            served.Faults.Set(Prefix + target.Path, new ContentFault { CutAfterBytes = cutAt, StallAtCut = TimeSpan.FromMinutes(2), Times = 1 });
            using (var child = Process.Start(ChildProcess.StartInfo(ChildProcess.BundleDownload, served.Root(Prefix).ToString(), served.Cache))!)
            {
                var exited = child.WaitForExitAsync();
                // Waiting for the exit as well lets a child that dies early fail the test at once,
                // with its error output, instead of after two minutes.
                await Task.WhenAny(reached.Task, exited).WaitAsync(TimeSpan.FromMinutes(2));
                if (!reached.Task.IsCompleted)
                {
                    Assert.Fail($"kill {kill}: the child ended before its cut in {target.Path}: {await child.StandardError.ReadToEndAsync()}");
                }

                child.Kill(entireProcessTree: true);
                // The process must be gone before the cache is read, or it could still hold or
                // change files.
                await exited.WaitAsync(TimeSpan.FromMinutes(1));
            }

            served.Faults.CutReached -= OnCut;
            served.Faults.Clear();
            foreach (var file in served.CachedFiles())
            {
                // Single also throws if the cache holds a file that the manifest does not list.
                var entry = entries.Single(e => e.Path == file);
                Assert.True(ContentDownloader.IsVerified(Path.Combine(served.Cache, file), entry), $"kill {kill}: {file} does not verify");
            }
        }

        var output = await Task.Run(() => ChildProcessOutput(served));
        Assert.Equal("done", output.Trim());
        Assert.All(entries, e => Assert.True(ContentDownloader.IsVerified(Path.Combine(served.Cache, e.Path), e), e.Path));
        Assert.Empty(Directory.EnumerateFiles(served.Cache, "*.part", SearchOption.AllDirectories));
    }

    // A byte of what the cache still lacks, as a file and the bytes of its next response before the cut: a share of
    // the rest small enough that every kill still finds something to cut.
    private static (ContentEntry Target, int CutAt) SeededMoment(ServedContent served, ContentEntry[] entries, Random random, int killsLeft)
    {
        // Counts what the next response would have to send: a file of 50,000 bytes with a partial
        // of 20,000 lacks 30,000.
        var lacking = entries
            .Where(e => !ContentDownloader.IsVerified(Path.Combine(served.Cache, e.Path), e))
            .Select(e => (Entry: e, Bytes: (int)(e.Size - (new FileInfo(ContentPaths.PartialOf(Path.Combine(served.Cache, e.Path))) is { Exists: true } partial ? partial.Length : 0))))
            .ToArray();
        // With all 642,000 bytes lacking and 20 kills left, the draw stays below 32,100.
        var at = random.Next(0, Math.Max(1, lacking.Sum(l => l.Bytes) / killsLeft));
        foreach (var (entry, bytes) in lacking)
        {
            // Turns the draw into a file and an offset: if the first file lacks 10,000 bytes and
            // the draw is 15,000, the cut falls at 5,000 in the next one.
            if (at < bytes)
            {
                return (entry, at);
            }

            at -= bytes;
        }

        throw new InvalidOperationException("nothing is left to cut");
    }

    private static string ChildProcessOutput(ServedContent served)
    {
        using var child = Process.Start(ChildProcess.StartInfo(ChildProcess.BundleDownload, served.Root(Prefix).ToString(), served.Cache))!;
        // Both streams are read while the child runs, since a full pipe would block it and the
        // wait would time out.
        var output = child.StandardOutput.ReadToEndAsync();
        var error = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "the last run did not finish");
        Assert.True(child.ExitCode == 0, error.GetAwaiter().GetResult());
        return output.GetAwaiter().GetResult();
    }
}
