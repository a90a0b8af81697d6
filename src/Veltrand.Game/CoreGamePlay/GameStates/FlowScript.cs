namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>
/// A script a game state runs on entry (what designers would author as a flow graph). The state makes it through
/// the container, so its constructor receives services; it is started once, may finish by itself
/// (<see cref="Finish"/>, which the state answers with the script's finish options), and is stopped with the
/// "Finish" event when the state exits first. Its <see cref="Variables"/> are what a designer's graph would hold
/// (the services its steps look up by name), filled as the script is made. Main thread only.
/// </summary>
public abstract class FlowScript
{
    /// <summary>The event that stops a running script from outside.</summary>
    public const string FinishEvent = "Finish";

    private readonly CancellationTokenSource _cts = new();
    private bool _destroyed;

    /// <summary>Raised once when the script finishes by itself; not raised when it is stopped.</summary>
    public event Action<FlowScript>? Finished;

    /// <summary>The state that started the script.</summary>
    public GameState? Owner { get; internal set; }

    public bool IsRunning { get; private set; }

    public bool IsDestroyed => _destroyed;

    /// <summary>The graph's variables by name; a step looks its service up here when it runs.</summary>
    public Dictionary<string, object?> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>Cancelled when the script ends, by itself or stopped: its waiting steps end with it.</summary>
    public CancellationToken Cancellation => _cts.Token;

    /// <summary>Delivers a named event; "Finish" stops the script without raising <see cref="Finished"/>.</summary>
    public void SendEvent(string eventName)
    {
        if (!IsRunning)
        {
            return;
        }

        OnEvent(eventName);
        if (eventName == FinishEvent)
        {
            IsRunning = false;
            _cts.Cancel();
            OnStopped();
        }
    }

    internal void Start()
    {
        IsRunning = true;
        OnStart();
    }

    internal void Destroy()
    {
        if (_destroyed)
        {
            return;
        }

        _destroyed = true;
        IsRunning = false;
        _cts.Cancel();
        OnDestroy();
    }

    /// <summary>The script's own end: its owner state requests the script's finish state, if any.</summary>
    protected void Finish()
    {
        if (!IsRunning)
        {
            return;
        }

        IsRunning = false;
        _cts.Cancel();
        Finished?.Invoke(this);
    }

    protected virtual void OnStart()
    {
    }

    protected virtual void OnEvent(string eventName)
    {
    }

    /// <summary>Called when the "Finish" event stopped the script.</summary>
    protected virtual void OnStopped()
    {
    }

    /// <summary>Release what the script holds (subscriptions, pending work).</summary>
    protected virtual void OnDestroy()
    {
    }
}
