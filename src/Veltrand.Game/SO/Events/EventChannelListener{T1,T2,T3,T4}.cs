using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>Answers every raise of its channel with <see cref="responseEvent"/>, with the first payload value (a response takes one argument).</summary>
public abstract class EventChannelListener<T1, T2, T3, T4> : EventChannelListenerBase
{
    private readonly Action<T1, T2, T3, T4> _callback;
    private EventChannel<T1, T2, T3, T4>? _given;
    private EventChannel<T1, T2, T3, T4>? _registered;

    [SerializeField]
    public DataId<EventChannel<T1, T2, T3, T4>> GameAction;

#pragma warning disable IDE1006 // The designers' field name.
    [SerializeField]
    public SceneEvent<T1> responseEvent = new();
#pragma warning restore IDE1006

    protected EventChannelListener() => _callback = OnEventRaised;

    /// <summary>The channel answered: one given in code, else the asset the scene names; null for none.</summary>
    public EventChannel<T1, T2, T3, T4>? Channel
    {
        get => _given ?? GameAction.Asset;
        set => _given = value;
    }

    public virtual void OnEventRaised(T1 value1, T2 value2, T3 value3, T4 value4) => responseEvent.Invoke(value1);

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
