/*
 * Checks how CompositeProgress folds groups of progress providers into one progress value, byte
 * totals and a text. Groups count equally, whatever their size in bytes, and within a group the
 * slowest member sets the progress. StepProgress is a provider whose values the tests set by hand;
 * the composite is read again after each change.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public sealed class CompositeProgressTests
{
    [Fact]
    public void GroupsCountAsEqualSharesAndFinishedGroupsKeepTheirBytes()
    {
        var a = new StepProgress { BytesToDownload = 100 };
        var b = new StepProgress { BytesToDownload = 50, ProgressText = "b" };
        var composite = new CompositeProgress([[a], [b]]);

        a.Set(0.5f, 40);
        // Two groups weigh one half each: (0.5 + 0) / 2 = 0.25, although the first group has twice
        // the bytes.
        Assert.Equal(0.25f, composite.Progress);
        Assert.Equal(40, composite.DownloadedBytes);

        a.Set(1f, 100);
        b.Set(0.5f, 20);
        // The finished group still counts in full: (1 + 0.5) / 2 = 0.75, and 100 + 20 = 120 bytes.
        Assert.Equal(0.75f, composite.Progress);
        Assert.Equal(120, composite.DownloadedBytes);
        Assert.Equal(150, composite.BytesToDownload);
        Assert.Equal("b", composite.ProgressText);

        b.Set(1f, 50);
        Assert.Equal(1f, composite.Progress);
        Assert.Equal(150, composite.DownloadedBytes);
        Assert.Null(composite.ProgressText);
    }

    [Fact]
    public void GroupProgressIsItsSlowestMemberAndTheTextOfTheFirstUnfinishedOne()
    {
        var done = new StepProgress { ProgressText = "done" };
        var slow = new StepProgress { ProgressText = "slow" };
        var fast = new StepProgress { ProgressText = "fast" };
        done.Set(1f, 0);
        slow.Set(0.2f, 0);
        fast.Set(0.9f, 0);
        var composite = new CompositeProgress([[done, fast, slow]]);

        Assert.Equal(0.2f, composite.Progress, 5);
        // The text follows list order, not speed: "done" is skipped as finished, and "fast" comes
        // before "slow".
        Assert.Equal("fast", composite.ProgressText);
    }

    /// <summary>
    /// No groups means nothing is left to do, so progress is 1; a group without members counts as
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    public void NoGroupsIsDoneAndAnEmptyGroupIsNotStarted(int emptyGroups, float progress)
    {
        var groups = Enumerable.Range(0, emptyGroups).Select(_ => (IReadOnlyList<IProgressProvider>)[]).ToList();

        Assert.Equal(progress, new CompositeProgress(groups).Progress);
    }

    [Fact]
    public void AlmostOneCountsAsFinished()
    {
        var a = new StepProgress();
        // This float is slightly below 1, so an exact comparison with 1 would leave the composite
        // unfinished.
        a.Set(0.9999999f, 0);

        Assert.Equal(1f, new CompositeProgress([[a]]).Progress);
    }

    [Theory]
    [InlineData(AsyncOperationStatus.Idle, false)]
    [InlineData(AsyncOperationStatus.InProgress, false)]
    [InlineData(AsyncOperationStatus.Success, true)]
    [InlineData(AsyncOperationStatus.Critical, true)]
    public void CompletedMeansAboveInProgress(AsyncOperationStatus status, bool completed) => Assert.Equal(completed, status.IsCompleted());

    private sealed class StepProgress : IProgressProvider
    {
        public AsyncOperationStatus ProgressStatus { get; set; }

        public long BytesToDownload { get; init; }

        public long DownloadedBytes { get; private set; }

        public float Progress { get; private set; }

        public string? ProgressText { get; init; }

        public void Set(float progress, long downloaded)
        {
            Progress = progress;
            DownloadedBytes = downloaded;
        }
    }
}
