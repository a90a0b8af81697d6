using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>Answers every raise of its channel with <see cref="responseEvent"/>, with its payload.</summary>
public abstract class EventChannelListener<T> : EventChannelListenerBase
{
    private readonly Action<T> _callback;
    private EventChannel<T>? _given;
    private EventChannel<T>? _registered;

    [SerializeField]
    public DataId<EventChannel<T>> GameAction;

#pragma warning disable IDE1006 // The designers' field name.
    [SerializeField]
    public SceneEvent<T> responseEvent = new();
#pragma warning restore IDE1006

    protected EventChannelListener() => _callback = OnEventRaised;

    /// <summary>The channel answered: one given in code, else the asset the scene names; null for none.</summary>
    public EventChannel<T>? Channel
    {
        get => _given ?? GameAction.Asset;
        set => _given = value;
    }

    public virtual void OnEventRaised(T value) => responseEvent.Invoke(value);

    protected override void OnEnable()
    {
        _registered = Channel;
        _registered?.RegisterListener(_callback);
    }

    protected override void OnDisable()
    {
        _registered?.UnregisterListener(_callback);
        _registered = null;
    }
}
