/*
 * Checks the queue of pending congratulations: high priority entries go to the front, the others
 * keep their order of arrival, and changes are announced through the event broker.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Services;

public class CongratulationsManagerTests
{
    [Fact]
    public void AHighPriorityCongratulationGoesFirstAndEveryChangeIsAnnounced()
    {
        var broker = new GameEventBroker();
        var shown = new List<bool>();
        using var subscription = broker.Subscribe<CongratulationsChangedGameEvent>(e => shown.Add(e.ShowNow));
        var manager = new CongratulationsManager(broker);
        var a = new CongratulationsManager.CongratulationsInfo { Text = "a" };
        var b = new CongratulationsManager.CongratulationsInfo { Text = "b" };
        var c = new CongratulationsManager.CongratulationsInfo { Text = "c" };

        manager.AddCongratulations(a, hiPriority: false);
        manager.AddCongratulations(b, hiPriority: false);
        manager.AddCongratulations(c, hiPriority: true);
        Assert.Equal([c, a, b], manager.PendingCongratulations);

        manager.ConsumeCongratulation(c);
        // The second call finds c already gone, so it changes nothing and raises no event. That is
        // why four events are expected: three additions with ShowNow true and one removal with
        // false.
        manager.ConsumeCongratulation(c);
        Assert.Equal([a, b], manager.PendingCongratulations);
        Assert.Equal([true, true, true, false], shown);
    }
}
