/*
 * Checks the transition rules of GameStateManager on a StateGraph, whose journal records hooks and
 * bus events in the order they happen. RequestGameState only stores a request; Tick carries out at
 * most one transition, in the order exit, deactivated event, enter, activated event. Tests
 * therefore build states, make requests, tick, and compare the journal or the active and requested
 * state. Further tests cover panic, skipped states, flow scripts and what a state must release
 * when it is left.
 */
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Diagnostics;
using Veltrand.Game.Tests.Core.GameEventsSubSystem;

namespace Veltrand.Game.Tests.CoreGamePlay.GameStates;

public sealed class GameStateManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly StateGraph _graph = new();

    public void Dispose() => _log.Dispose();

    private GameStateManager Manager => _graph.Manager;

    [Fact]
    public void FirstTransitionHasNoPreviousStateAndNoDeactivation()
    {
        var init = _graph.State("init");
        Manager.SetStates(init, null);

        Manager.Initialize();
        // Initialize only queues the initial state; the empty journal shows that entering it is
        // left to Tick.
        Assert.Empty(_graph.Journal);
        Manager.Tick();

        Assert.Equal(["enter init", "activated init from none"], _graph.Journal);
        // Log messages carry the type name, which is the same for each state of the graph, so only
        // the journal can tell states apart.
        Assert.True(_log.Contains(LogLevel.Info, "Activate init state RecordingState"));
        Assert.True(_log.Contains(LogLevel.Info, "GameState Enter 'RecordingState'"));
    }

    [Fact]
    public void TwoRequestsInOneFrameMakeOneTransitionToTheSecond()
    {
        var a = _graph.State("a");
        var b = _graph.State("b");
        var c = _graph.State("c");
        Manager.RequestGameState(a);
        Manager.Tick();
        // Drops the lines from entering a, so that the comparison below covers only the transition
        // away from it.
        _graph.Journal.Clear();

        Manager.RequestGameState(b);
        // Replaces the pending b and logs one error. The second Tick then shows that b was not
        // kept for later.
        Manager.RequestGameState(c);
        Manager.Tick();
        Manager.Tick();

        Assert.Equal(["exit a", "deactivated a", "enter c", "activated c from a"], _graph.Journal);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error && l.Message == "Next state already request RecordingState");
    }

    [Fact]
    public void RequestMadeWhileEnteringWaitsForTheNextTick()
    {
        var b = _graph.State("b");
        var a = _graph.State("a");
        // This callback runs inside OnEnter, in the middle of a Tick. The request it makes must
        // stay pending, so a is still active after the first Tick and b only after the second.
        a.OnEntered = () => a.RequestGameState(b);
        Manager.RequestGameState(a);

        Manager.Tick();
        Assert.Same(a, Manager.ActiveState);

        Manager.Tick();
        Assert.Same(b, Manager.ActiveState);
    }

    [Fact]
    public void SkippedStateHandsTheRequestOnAndIsNeverEntered()
    {
        // Built from the end of the chain backwards, because each state is given its successor
        // when it is made. Consent and intro both pass the request on, so lobby is entered
        // directly and neither skipped state leaves a journal line.
        var lobby = _graph.State("lobby");
        var intro = _graph.State("intro", next: lobby);
        var consent = _graph.State("consent", next: intro);
        consent.Skip = true;
        intro.Skip = true;

        Manager.RequestGameState(consent);
        Manager.Tick();

        Assert.Equal(["enter lobby", "activated lobby from none"], _graph.Journal);
    }

    [Fact]
    public void PanicRefusesRequestsAndTakesThePanicStateOnTheNextTick()
    {
        var panic = _graph.State("panic");
        var lobby = _graph.State("lobby");
        var race = _graph.State("race");
        Manager.SetStates(lobby, panic);
        Manager.RequestGameState(lobby);
        Manager.Tick();
        _graph.Journal.Clear();

        // Accepted, since panic has not begun, but OnPanic then puts the panic state in its place.
        // The same request after OnPanic is refused, and so is the later ResetToInitState; those
        // are the two logged refusals.
        Manager.RequestGameState(race);
        Manager.OnPanic();
        Manager.RequestGameState(race);
        Manager.Tick();
        Manager.ResetToInitState();
        Manager.Tick();

        Assert.Equal(["exit lobby", "deactivated lobby", "enter panic", "activated panic from lobby"], _graph.Journal);
        Assert.Equal(2, _log.Lines.Count(l => l.Message == "Ignore state change request in panic: requested state RecordingState"));
    }

    [Fact]
    public void PanicWithoutPanicStateStaysWhereItIsAndRefusesEverything()
    {
        var lobby = _graph.State("lobby");
        Manager.RequestGameState(lobby);
        Manager.Tick();
        Manager.RequestGameState(_graph.State("race"));

        // With no panic state set, the pending race request is still dropped: the Tick leaves
        // lobby active and RequestedState is null.
        Manager.OnPanic();
        Manager.Tick();

        Assert.Same(lobby, Manager.ActiveState);
        Assert.Null(Manager.RequestedState);
    }

    [Fact]
    public void MissingOrDestroyedStateIsRefusedAndThePendingRequestStays()
    {
        var pending = _graph.State("pending");
        var destroyed = _graph.State("destroyed");
        // The reference stays non-null after Destroy, yet the manager must treat it like null.
        // Both bad requests log the same error and leave the earlier request in place.
        destroyed.Destroy();
        Manager.RequestGameState(pending);

        Manager.RequestGameState(null);
        Manager.RequestGameState(destroyed);

        Assert.Same(pending, Manager.RequestedState);
        Assert.Equal(2, _log.Lines.Count(l => l.Level == LogLevel.Error && l.Message == "Null next state"));
        Assert.True(_log.Contains(LogLevel.Info, "RequestGameState "));
    }

    [Fact]
    public void ScriptFinishingByItselfRequestsTheNextDefaultStateAndExitStopsTheRest()
    {
        var lobby = _graph.State("lobby");
        var intro = _graph.State("intro", next: lobby);
        // Entering intro creates these two scripts as Made[0] and Made[1]; the one started by hand
        // later is Made[2]. Made[0] leads to lobby when it finishes, and Made[1] would lead to
        // "elsewhere" but is never allowed to finish.
        intro.SetEnterScripts(
            new GameState.FlowScriptDesc { ScriptType = typeof(StateGraph.TestScript), FinishMoveToNextDefaultState = true },
            new GameState.FlowScriptDesc { ScriptType = typeof(StateGraph.TestScript), FinishState = _graph.State("elsewhere") });
        var callbacks = 0;
        Manager.RequestGameState(intro);
        Manager.Tick();
        var extra = intro.RunScriptInstance(new GameState.FlowScriptDesc { ScriptType = typeof(StateGraph.TestScript) }, () => callbacks++);

        ((StateGraph.TestScript)extra).End();
        // Finishing Made[0] only requests lobby. Leaving intro happens in the next Tick, which
        // stops Made[1].
        _graph.Scripts.Made[0].End();
        Assert.Same(lobby, Manager.RequestedState);
        Manager.Tick();

        Assert.Equal(1, callbacks);
        // A script that finishes by itself is destroyed without OnStopped, while one cut off by
        // the exit gets OnStopped first.
        Assert.Equal(["start", "destroyed"], _graph.Scripts.Made[0].Events);
        Assert.Equal(["start", "stopped", "destroyed"], _graph.Scripts.Made[1].Events);
        Assert.Same(lobby, Manager.ActiveState);
        Assert.Null(Manager.RequestedState);
        Assert.Empty(intro.ScriptInstances);
        // The two notices come from the extra script and Made[0]; stopping Made[1] does not count
        // as finishing.
        Assert.Equal(2, _graph.Journal.Count(j => j == "script finished in intro"));
    }

    [Fact]
    public void ActivationSubscriptionsAndExitTokenEndWithTheState()
    {
        var a = _graph.State("a");
        var b = _graph.State("b");
        var heard = 0;
        a.OnEntered = () => a.SubscribeDuringTheState<TestPing>(_ => heard++);
        Manager.RequestGameState(a);
        Manager.Tick();
        // Taken before the transition, because the property returns a different, uncancelled token
        // once the state has been left.
        var token = a.ExitCancellationToken;
        a.SendEvent<TestPing>();

        Manager.RequestGameState(b);
        Manager.Tick();
        // Sent after a was left, so the subscription made during its activation must be gone and
        // the count stays at 1.
        a.SendEvent<TestPing>();

        Assert.Equal(1, heard);
        Assert.True(token.IsCancellationRequested);
        Assert.False(a.ExitCancellationToken.IsCancellationRequested);
    }

    [Theory]
    [InlineData("CountDownFinished")]
    [InlineData("RaceFinished")]
    [InlineData("OnEnterMetaScreen")]
    public void RaceFlowHookOnAStateThatDoesNotHandleItOnlyLogs(string hook)
    {
        var state = _graph.State("lobby");

        // GetMethod without flags finds only public methods and returns null for an unknown name,
        // so renaming a hook breaks this test at run time, not at compile time.
        typeof(GameState).GetMethod(hook)!.Invoke(state, null);

        Assert.True(_log.Contains(LogLevel.Error, $"Called '{hook}' in a wrong context 'RecordingState'"));
    }

    public sealed class TestPing : Veltrand.Core.GameEventsSubSystem.GameEvent
    {
    }
}
