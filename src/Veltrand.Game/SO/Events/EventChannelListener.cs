using Veltrand.Core.Data;
using Veltrand.Engine.Scenes;

namespace Veltrand.SO.Events;

/// <summary>Answers every raise of a channel without payload with <see cref="responseEvent"/>.</summary>
public abstract class EventChannelListener : EventChannelListenerBase
{
    private readonly Action _callback;
    private EventChannel? _given;
    private EventChannel? _registered;

    [SerializeField]
    public DataId<EventChannel> GameAction;

#pragma warning disable IDE1006 // The designers' field name.
    [SerializeField]
    public SceneEvent responseEvent = new();
#pragma warning restore IDE1006

    protected EventChannelListener() => _callback = OnEventRaised;

    /// <summary>The channel answered: one given in code, else the asset the scene names; null for none.</summary>
    public EventChannel? Channel
    {
        get => _given ?? GameAction.Asset;
        set => _given = value;
    }

    public virtual void OnEventRaised() => responseEvent.Invoke();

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
