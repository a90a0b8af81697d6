/*
 * Checks the game event classes and how GameEventBroker reuses event objects. Reflection collects
 * the concrete event types, so a new one is tested without being listed. The broker tests send the
 * same event type twice to show what a reused object keeps and what it clears. The rest check
 * starting values and the Init methods.
 */
using Veltrand.Analytics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents;

namespace Veltrand.Game.Tests.GamePlay.GameEvents;

public sealed class GameEventCatalogueTests
{
    // The per-car, per-frame events write no send log line.
    private static readonly string[] Quiet =
    [
        "CameraTargetInfoGameEvent", "CarImpactGameEvent", "MinimapStateGameEvent", "RaceCarStateGameEvent",
        "CurrentSpeedGameEvent", "DriftStartedGameEvent", "DriftEndedGameEvent",
    ];

    public static TheoryData<Type> EventClasses()
    {
        var data = new TheoryData<Type>();
        // Abstract types are left out because they cannot be created.
        foreach (var type in typeof(GameEvent).Assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(GameEvent)) && !t.IsAbstract))
        {
            data.Add(type);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(EventClasses))]
    public void EveryEventCanBePooledAndOnlyHighRateOnesAreQuiet(Type type)
    {
        // CreateInstance throws for a type without a public parameterless constructor, so such an
        // event fails here.
        var evt = (GameEvent)Activator.CreateInstance(type)!;

        // This works in both directions: a type listed in Quiet must set NoLog, and any other type
        // must leave it off. A new event that sets NoLog has to be added to the list.
        Assert.Equal(Quiet.Contains(type.Name), evt.NoLog);
    }

    [Fact]
    public void ScreenEventStartsWithTheDefaultVariant() => Assert.Equal("default", new UiStateGameEvent().WindowVariant);

    [Fact]
    public void ReusedEventKeepsTheLastSendsFields()
    {
        IGameEventSender bus = new GameEventBroker();
        // The listener copies the fields at once, because the event object is filled again by the
        // next send.
        var seen = new List<(bool, string)>();
        ((IGameEventListener)bus).Subscribe<PurchaseSuccessGameEvent>(e => seen.Add((e.IsTest, e.ProductId)));

        bus.SendEvent<PurchaseSuccessGameEvent>(e =>
        {
            e.ProductId = "coins_1";
            e.IsTest = true;
        });
        // IsTest is not set here but stays true from the first send, so a sender must set every
        // field its listeners read.
        bus.SendEvent<PurchaseSuccessGameEvent>(e => e.ProductId = "coins_2");

        Assert.Equal([(true, "coins_1"), (true, "coins_2")], seen);
    }

    [Fact]
    public void ReusedRewardEventStartsWithAnEmptyList()
    {
        IGameEventSender bus = new GameEventBroker();
        var counts = new List<int>();
        ((IGameEventListener)bus).Subscribe<PlayerAddedRewardGameEvent>(e => counts.Add(e.Rewards.Count));

        bus.SendEvent<PlayerAddedRewardGameEvent>(e => e.Rewards.Add(new Veltrand.GamePlay.Reward()));
        // Unlike the plain fields above, the reward list is emptied before reuse, so the first
        // send's reward is not delivered again.
        var reused = bus.Acquire<PlayerAddedRewardGameEvent>();
        Assert.Empty(reused.Rewards);
        bus.SendEvent(reused);

        Assert.Equal([1, 0], counts);
    }

    [Fact]
    public void StateEventsInitialiseInOneExpression()
    {
        var graph = new CoreGamePlay.GameStates.StateGraph();
        var a = graph.State("a");
        var b = graph.State("b");

        // Init takes the new state first and the previous one second, and returns the event itself
        // so that the call can be chained.
        var activated = new GameStateActivatedGameEvent().Init(b, a);
        var deactivated = new GameStateDeactivatedGameEvent().Init(a);

        Assert.Equal((b, a), (activated.NewGameState, activated.PrevGameState));
        Assert.Same(a, deactivated.GameState);
    }
}
