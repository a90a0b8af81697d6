/*
 * Wires one GameStateManager, one event bus and one script factory together, and hands the same
 * three to each state made by State. Journal lines come from two sources, the states' own hooks
 * and the bus subscriptions set up in the constructor, and interleave in call order. That shared
 * order is what tests compare, so Journal must stay the only list both write to.
 */
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.CoreGamePlay.GameStates;

namespace Veltrand.Game.Tests.CoreGamePlay.GameStates;

/// <summary>A small graph of code-made states around one manager and bus, recording what happens in order.</summary>
public sealed class StateGraph
{
    public StateGraph()
    {
        Manager.SetGuid(Id128.NewRandom());
        Manager.Inject(Bus);
        Bus.Subscribe<GameStateDeactivatedGameEvent>(e => Journal.Add("deactivated " + e.GameState!.Name));
        // The first transition has no previous state, which the journal shows as "none".
        Bus.Subscribe<GameStateActivatedGameEvent>(e => Journal.Add($"activated {e.NewGameState!.Name} from {e.PrevGameState?.Name ?? "none"}"));
    }

    public GameEventBroker Bus { get; } = new();

    public GameStateManager Manager { get; } = new();

    public ScriptFactory Scripts { get; } = new();

    public List<string> Journal { get; } = [];

    public RecordingState State(string name, GameState? next = null)
    {
        var state = new RecordingState(Journal) { Name = name };
        state.SetGuid(Id128.NewRandom());
        state.SetNextDefaultState(next);
        // The one bus fills both of the last two parameters, so what a state sends is also what
        // its subscriptions hear.
        state.Inject(Scripts, Manager, Bus, Bus);
        return state;
    }

    public sealed class RecordingState(List<string> journal) : GameState
    {
        public bool Skip { get; set; }

        public Action? OnEntered { get; set; }

        /// <summary>
        /// A skipping state answers with the delegate of its default successor, so several skipping
        /// states in a row resolve to the first one that does not skip.
        /// </summary>
        public override GameState? GetDelegate() => Skip ? GetNextDefaultDelegate() : this;

        protected override void OnEnter()
        {
            // Written before the callback runs, so anything the callback causes appears after the
            // "enter" line.
            journal.Add("enter " + Name);
            OnEntered?.Invoke();
        }

        protected override void OnExit() => journal.Add("exit " + Name);

        protected override void OnScriptsFinished(FlowScriptInstance scriptInstance) => journal.Add("script finished in " + Name);
    }

    public sealed class TestScript : FlowScript
    {
        public List<string> Events { get; } = [];

        public void End() => Finish();

        protected override void OnStart() => Events.Add("start");

        protected override void OnStopped() => Events.Add("stopped");

        protected override void OnDestroy() => Events.Add("destroyed");
    }

    public sealed class ScriptFactory : IFlowScriptFactory
    {
        /// <summary>
        /// Keeps creation order, so tests can pick a script by index.
        /// </summary>
        public List<TestScript> Made { get; } = [];

        /// <summary>
        /// Ignores the requested type and makes a TestScript, which is why callers can cast the
        /// result.
        /// </summary>
        public FlowScript Create(Type scriptType)
        {
            var script = new TestScript();
            Made.Add(script);
            return script;
        }
    }
}
