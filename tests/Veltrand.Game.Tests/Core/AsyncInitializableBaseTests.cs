/*
 * Pins down how InitializeAsync and InitTask of AsyncInitializableBase relate: each call runs the
 * work, while InitTask takes the outcome of the first run to end and keeps it. The nested Step
 * class counts runs and hands the run number to a delegate, so a test decides how each run ends.
 */
using Veltrand.Core;

namespace Veltrand.Game.Tests.Core;

public sealed class AsyncInitializableBaseTests
{
    [Fact]
    public async Task AFailedStartUpLeavesInitTaskFaultedWithTheSameExceptionForLaterWaiters()
    {
        var failure = new InvalidOperationException("no tables");
        var service = new Step(_ => throw failure);

        var thrown = await Assert.ThrowsAsync<InvalidOperationException>(service.InitializeAsync);
        var later = await Assert.ThrowsAsync<InvalidOperationException>(() => service.InitTask);

        Assert.Same(failure, thrown);
        Assert.Same(failure, later);
        Assert.True(service.InitTask.IsFaulted);
    }

    [Fact]
    public async Task ASecondCallRunsTheWorkAgainAndLeavesTheFirstOutcome()
    {
        // Step increments before it calls the delegate, so runs count from 1: the first call
        // succeeds and the second throws.
        var service = new Step(run => run == 2 ? throw new InvalidOperationException("second") : Task.CompletedTask);

        await service.InitializeAsync();
        await Assert.ThrowsAsync<InvalidOperationException>(service.InitializeAsync);

        Assert.Equal(2, service.Runs);
        Assert.True(service.InitTask.IsCompletedSuccessfully);
        Assert.Equal(0, service.InitOrder);
    }

    [Fact]
    public async Task InitTaskWaitsForTheFirstRunThatEnds()
    {
        var gate = new TaskCompletionSource();
        var service = new Step(_ => gate.Task);

        var running = service.InitializeAsync();
        // The gate holds the work open, so InitTask must still be pending although InitializeAsync
        // has already been called.
        Assert.False(service.InitTask.IsCompleted);
        gate.SetResult();
        await running;

        Assert.True(service.InitTask.IsCompletedSuccessfully);
    }

    private sealed class Step(Func<int, Task> work) : AsyncInitializableBase
    {
        public int Runs { get; private set; }

        protected override Task DoInitializeAsync() => work(++Runs);
    }
}
