/*
 * Checks that LoadingStatusBroadcaster sends an event for each set of Progress and each AddStatus
 * call without comparing it with the value before, and keeps the latest of both for reading.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public sealed class LoadingStatusBroadcasterTests
{
    [Fact]
    public void EverySetOfTheProgressAndEveryStatusIsSentEvenWhenUnchanged()
    {
        var bus = new GameEventBroker();
        var sent = new List<string>();
        // Both handlers write to one list, so the order across the two kinds of event is checked
        // too.
        bus.Subscribe<LoadingProgressChangeGameEvent>(e => sent.Add($"progress {e.Progress}"));
        bus.Subscribe<LoadingStatusChangeGameEvent>(e => sent.Add($"status {e.Status}"));
        var broadcaster = new LoadingStatusBroadcaster(bus);

        broadcaster.Progress = 0.5f;
        broadcaster.Progress = 0.5f;
        broadcaster.AddStatus("Loading... 50%");
        broadcaster.AddStatus("Loading... 50%");

        Assert.Equal(["progress 0.5", "progress 0.5", "status Loading... 50%", "status Loading... 50%"], sent);
        Assert.Equal(0.5f, broadcaster.Progress);
        Assert.Equal("Loading... 50%", broadcaster.LastStatus);
    }
}
