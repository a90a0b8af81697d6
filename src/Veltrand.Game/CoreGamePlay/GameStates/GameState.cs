using System.Text.Json.Serialization;
using Veltrand.Core;
using Veltrand.Core.Data;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Diagnostics;

namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>
/// Base of the game-state assets. A state knows its next default state, runs its enter scripts, and keeps
/// subscriptions and a cancellation token that live for one activation. Only the manager enters and exits it;
/// the same object serves every activation. Main thread only.
/// </summary>
public abstract partial class GameState : DataObject
{
    [JsonInclude]
    [JsonPropertyName("_nextDefaultState")]
    private DataId<GameState> _nextDefaultState;

    [JsonInclude]
    [JsonPropertyName("_enterScripts")]
    private FlowScriptDesc[] _enterScripts = [];

    private readonly List<FlowScriptInstance> _scriptInstances = [];
    private Subscriptions _subses;
    private CancellationTokenSource? _cts;
    private GameStateManager? _manager;
    private IGameEventListener? _gameEventListener;
    private IGameEventSender? _gameEventSender;
    private IFlowScriptFactory? _scriptFactory;

    /// <summary>Authored mark of the race states.</summary>
    public bool isRaceState;

    /// <summary>Authored mark of the garage states.</summary>
    public bool isGarageState;

    /// <summary>Where the state goes by default; null when none is set.</summary>
    [JsonIgnore]
    public GameState? NextDefaultState => _nextDefaultState.Asset;

    [JsonIgnore]
    public IReadOnlyList<FlowScriptDesc> EnterScripts => _enterScripts;

    /// <summary>The enter scripts still running in this activation.</summary>
    [JsonIgnore]
    public IReadOnlyList<FlowScriptInstance> ScriptInstances => _scriptInstances;

    /// <summary>Cancelled when the state exits or is entered again.</summary>
    [JsonIgnore]
    public CancellationToken ExitCancellationToken => (_cts ??= new CancellationTokenSource()).Token;

    protected GameStateManager Manager => _manager ?? throw NotInjected();

    protected IGameEventListener GameEventListener => _gameEventListener ?? throw NotInjected();

    protected IGameEventSender GameEventSender => _gameEventSender ?? throw NotInjected();

    [Inject]
    public void Inject(IFlowScriptFactory scriptFactory, GameStateManager manager, IGameEventListener gameEventListener, IGameEventSender gameEventSender)
    {
        _scriptFactory = scriptFactory;
        _manager = manager;
        _gameEventListener = gameEventListener;
        _gameEventSender = gameEventSender;
    }

    /// <summary>For states made in code (tests, tools); assets get it from their file.</summary>
    public void SetNextDefaultState(GameState? next) => _nextDefaultState = next == null ? default : new DataId<GameState>(next);

    /// <summary>For states made in code (tests, tools); assets get them from their file.</summary>
    public void SetEnterScripts(params FlowScriptDesc[] scripts) => _enterScripts = scripts;

    /// <summary>The state actually activated when this one is requested; a state that is not needed returns its next default delegate.</summary>
    public virtual GameState? GetDelegate() => this;

    /// <summary>The delegate of the next default state (null when there is none).</summary>
    public GameState? GetNextDefaultDelegate() => NextDefaultState?.GetDelegate();

    public void RequestGameState(GameState? nextState) => Manager.RequestGameState(nextState);

    public void RequestNextDefaultGameState() => Manager.RequestGameState(NextDefaultState);

    /// <summary>Subscribes for the rest of this activation; released at exit.</summary>
    public void SubscribeDuringTheState<T>(IGameEventListener.Listener<T> listener)
        where T : GameEvent => _subses += GameEventListener.Subscribe(listener);

    public void SendEvent<T>(Action<T>? eventIniter = null, object? channel = null)
        where T : GameEvent, new()
    {
        var evt = GameEventSender.Acquire<T>();
        eventIniter?.Invoke(evt);
        GameEventSender.SendEvent(evt, channel);
    }

    public virtual void CountDownFinished() => WrongContext(nameof(CountDownFinished));

    public virtual void RaceFinished() => WrongContext(nameof(RaceFinished));

    public virtual void OnEnterMetaScreen() => WrongContext(nameof(OnEnterMetaScreen));

    /// <summary>Called by the manager only.</summary>
    internal void Enter()
    {
        Log.Info($"GameState Enter '{GetType().Name}'");
        DropExitToken();
        foreach (var script in _enterScripts)
        {
            RunScriptInstance(script);
        }

        OnEnter();
    }

    /// <summary>Called by the manager only.</summary>
    internal void Exit()
    {
        Log.Info($"GameState Exit '{GetType().Name}'");
        for (var i = _scriptInstances.Count - 1; i >= 0; i--)
        {
            var running = _scriptInstances[i];
            running.Instance.Finished -= running.ActualFinishCallback;
            running.Instance.SendEvent(FlowScript.FinishEvent);
            running.Instance.Destroy();
            _scriptInstances.RemoveAt(i);
        }

        OnExit();
        DropExitToken();
        _subses.Dispose();
    }

    protected virtual void OnEnter()
    {
    }

    protected virtual void OnExit()
    {
    }

    protected virtual void OnScriptsFinished(FlowScriptInstance scriptInstance)
    {
    }

    private void WrongContext(string hook) => Log.Error($"Called '{hook}' in a wrong context '{GetType().Name}'");

    private void DropExitToken()
    {
        var cts = _cts;
        _cts = null;
        if (cts != null)
        {
            cts.Cancel();
            cts.Dispose();
        }
    }

    private InvalidOperationException NotInjected() => new($"GameState '{GetType().Name}' ({Name}) has not been injected");
}
