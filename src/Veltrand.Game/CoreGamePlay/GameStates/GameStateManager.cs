using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.CoreGamePlay.GameEvents;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>
/// The game-state machine. Requests are only recorded (resolved through the requested state's delegate); each
/// tick applies at most one: exit of the old state, its deactivation event, entry of the new one, its activation
/// event. After a panic every request is refused and only the panic state is still taken. Main thread only.
/// </summary>
public sealed class GameStateManager : DataObject, IInitializable, ITickable
{
    [JsonInclude]
    [JsonPropertyName("_initialState")]
    private DataId<GameState> _initialState;

    [JsonInclude]
    [JsonPropertyName("_panicState")]
    private DataId<GameState> _panicState;

    private GameState? _requestedState;
    private GameState? _activeState;
    private IGameEventSender? _eventSender;
    private bool _panic;

    public GameState? ActiveState => _activeState;

    /// <summary>The pending request, already resolved through its delegate.</summary>
    public GameState? RequestedState => _requestedState;

    public GameState? InitialState => _initialState.Asset;

    public GameState? PanicState => _panicState.Asset;

    public bool IsInPanic => _panic;

    [Inject]
    public void Inject(IGameEventSender eventSender) => _eventSender = eventSender;

    /// <summary>For managers made in code (tests, tools); assets get them from their file.</summary>
    public void SetStates(GameState? initialState, GameState? panicState)
    {
        _initialState = initialState == null ? default : new DataId<GameState>(initialState);
        _panicState = panicState == null ? default : new DataId<GameState>(panicState);
    }

    public void Initialize()
    {
        var initial = InitialState;
        if (initial != null)
        {
            Log.Info($"Activate init state {initial.GetType().Name}");
            RequestGameState(initial);
        }
    }

    public void RequestGameState(GameState? nextGameState)
    {
        var name = nextGameState?.GetType().Name ?? string.Empty;
        if (_panic)
        {
            Log.Info($"Ignore state change request in panic: requested state {name}");
            return;
        }

        Log.Info($"RequestGameState {name}");
        if (_requestedState != null)
        {
            Log.Error($"Next state already request {_requestedState.GetType().Name}");
        }

        var target = IsLive(nextGameState) ? nextGameState!.GetDelegate() : null;
        if (!IsLive(target))
        {
            Log.Error("Null next state");
            return;
        }

        _requestedState = target;
    }

    public void Tick()
    {
        var next = _requestedState;
        if (next == null)
        {
            return;
        }

        var previous = _activeState;
        if (previous != null)
        {
            previous.Exit();
            _eventSender?.SendEvent(_eventSender.Acquire<GameStateDeactivatedGameEvent>().Init(previous));
        }

        _activeState = next;
        _requestedState = null;
        next.Enter();
        _eventSender?.SendEvent(_eventSender.Acquire<GameStateActivatedGameEvent>().Init(next, previous));
    }

    /// <summary>The pending request becomes the panic state itself and every later request is refused.</summary>
    public void OnPanic()
    {
        _requestedState = PanicState;
        _panic = true;
    }

    public void ResetToInitState() => RequestGameState(InitialState);

    /// <summary>The asset is unloaded or the run ends: forget the flow.</summary>
    public void OnDisable()
    {
        _requestedState = null;
        _activeState = null;
        _eventSender = null;
        _panic = false;
    }
}
