namespace Veltrand.CoreGamePlay.GameStates;

/// <summary>
/// A script a game state runs on entry (what designers would author as a flow graph). The state makes it through
/// the container, so its constructor receives services; it is started once, may finish by itself
/// (<see cref="Finish"/>, which the state answers with the script's finish options), and is stopped with the
/// "Finish" event when the state exits first. Main thread only.
/// </summary>
public abstract class FlowScript
{
    /// <summary>The event that stops a running script from outside.</summary>
    public const string FinishEvent = "Finish";

    private bool _destroyed;

    /// <summary>Raised once when the script finishes by itself; not raised when it is stopped.</summary>
    public event Action<FlowScript>? Finished;

    /// <summary>The state that started the script.</summary>
    public GameState? Owner { get; internal set; }

    public bool IsRunning { get; private set; }

    public bool IsDestroyed => _destroyed;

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
