/*
 * Drives the start-up states through a graph whose single bus serves as both buses the states are
 * injected with. Each test makes a state current with a request and a tick, sends one event, ticks
 * again and compares the manager's active state with the expected one. The links are plain named
 * states compared by reference, so a wrong turn shows up as a different object.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEvents;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Game.Tests.CoreGamePlay.GameStates;
using Veltrand.GamePlay.GameEvents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.GamePlay.States;

/// <summary>Which bus event moves the initial, download and meta states on, and where to.</summary>
public class StartUpStatesTests
{
    /// <summary>
    /// Each row pairs a state with one event. Download and meta have two rows because their two
    /// events must end at different states.
    /// </summary>
    public static TheoryData<string, string> Moves => new()
    {
        { "init", "ready" },
        { "download", "downloaded" },
        { "download", "failed" },
        { "meta", "maps" },
        { "meta", "cars" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void AStateMovesOnItsEventToItsLink(string stateName, string eventName)
    {
        var graph = new StateGraph();
        var next = graph.State("next");
        var error = graph.State("error");
        var race = graph.State("race");
        GameState state = stateName switch
        {
            "init" => Make<InitState>(graph, next),
            "download" => Make<ContentDownloadingState>(graph, next),
            _ => Make<MetaState>(graph, next),
        };
        (state as ContentDownloadingState)?.SetErrorState(error);
        (state as MetaState)?.SetRaceState(race);
        graph.Manager.RequestGameState(state);
        graph.Manager.Tick();

        IGameEventSender bus = graph.Bus;
        switch (eventName)
        {
            case "ready": bus.SendEmptyEvent<ServicesAreReadyGameEvent>(); break;
            case "downloaded": bus.SendEmptyEvent<AllContentDownloadedGameEvent>(); break;
            // The critical failure is the case exercised here, and it must reach the error state
            // instead of next.
            case "failed": bus.SendEvent<ContentDownloadingFailedGameEvent>(e => e.CriticalError = true); break;
            case "maps": bus.SendEmptyEvent<RaceMapsLoadingStartedGameEvent>(); break;
            default: bus.SendEmptyEvent<AllCarsCreatedGameEvent>(); break;
        }

        graph.Manager.Tick();
        var expected = eventName switch { "failed" => error, "cars" => race, _ => next };
        Assert.Same(expected, graph.Manager.ActiveState);
    }

    [Fact]
    public void AnEventAfterTheStateExitedMovesNothing()
    {
        var graph = new StateGraph();
        var other = graph.State("other");
        var init = Make<InitState>(graph, graph.State("next"));
        graph.Manager.RequestGameState(init);
        graph.Manager.Tick();
        // Moving to other makes init exit before the event is sent. If init still listened, the
        // final tick would bring up its next state and the assert would see that instead.
        graph.Manager.RequestGameState(other);
        graph.Manager.Tick();
        ((IGameEventSender)graph.Bus).SendEmptyEvent<ServicesAreReadyGameEvent>();
        graph.Manager.Tick();
        Assert.Same(other, graph.Manager.ActiveState);
    }

    private static T Make<T>(StateGraph graph, GameState next)
        where T : GameState, new()
    {
        var state = new T { Name = typeof(T).Name };
        state.SetGuid(Id128.NewRandom());
        state.SetNextDefaultState(next);
        state.Inject(graph.Scripts, graph.Manager, graph.Bus, graph.Bus);
        return state;
    }
}
