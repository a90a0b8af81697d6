using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// The game event bus. Sends are synchronous: listeners of the event's class run first, then those of each
/// base class up to (not including) <see cref="GameEvent"/>; within a class the newest subscription runs first.
/// A listener that throws is logged and the walk goes on. Subscribing and sending are main-thread only;
/// acquiring and releasing events may happen on any thread.
/// </summary>
public sealed partial class GameEventBroker : IGameEventSender, IGameEventListener
{
    private readonly GameEventPool _eventPool = new();
    private readonly Dictionary<Type, ListenerList> _listeners = [];
    private ListenerList[]?[] _chains = [];

    /// <summary>The broker's own pool (for diagnostics and tests).</summary>
    public GameEventPool Pool => _eventPool;

    public T Acquire<T>()
        where T : GameEvent, new() => _eventPool.Acquire<T>();

    public void SendEvent(GameEvent evt, object? channel = null)
    {
        if (!evt.NoLog)
        {
            Log.Info($"[evt] SendEvent '{evt}', channel '{channel}'");
        }

        foreach (var list in ChainOf(evt))
        {
            var snapshot = list.Items;
            if (snapshot.Length > 0)
            {
                Notify(snapshot, evt, channel);
            }
        }

        evt.Dispose();
    }

    public void SendEvent(GameEvent evt, Component component) => SendEvent(evt, (object?)component?.SceneObject);

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener, object? channel)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, ChannelSelector.FromChannel(channel), this));

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener, Component component)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, new ChannelSelector(component), this));

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, ChannelSelector.AnyChannel, this));

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener, object? channel)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, ChannelSelector.FromChannel(channel), this));

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener, Component component)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, new ChannelSelector(component), this));

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener)
        where T : GameEvent => Subscribe(new ListenerWrapper<T>(listener, ChannelSelector.AnyChannel, this));

    // The walk visits the list as it was when the class is reached (subscribing and unsubscribing replace the
    // array), newest first, and skips wrappers disposed meanwhile: a listener that unsubscribes another can
    // neither make a listener run twice nor skip one. Subscriptions made during the walk wait for the next send.
    private static void Notify(ListenerWrapper[] snapshot, GameEvent evt, object? channel)
    {
        for (var i = snapshot.Length - 1; i >= 0; i--)
        {
            var wrapper = snapshot[i];
            if (!wrapper.IsSubscribed)
            {
                continue;
            }

            try
            {
                wrapper.Notify(evt, channel);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>The listener lists of the event's class and its base classes up to <see cref="GameEvent"/>, the class's own first.</summary>
    private ListenerList[] ChainOf(GameEvent evt)
    {
        var index = evt.ClassIndex;
        if (index < 0)
        {
            index = GameEventClasses.IndexOf(evt.GetType());
            evt.ClassIndex = index;
        }

        if (index < _chains.Length && _chains[index] is { } chain)
        {
            return chain;
        }

        // Every class of the chain gets its list now, so a first subscription during a walk lands in a list the walk reaches.
        var lists = new List<ListenerList>();
        for (var type = evt.GetType(); type != null && type != typeof(GameEvent); type = type.BaseType)
        {
            lists.Add(ListOf(type));
        }

        if (index >= _chains.Length)
        {
            Array.Resize(ref _chains, Math.Max(index + 1, _chains.Length * 2));
        }

        return _chains[index] = [.. lists];
    }

    private ListenerList ListOf(Type type)
    {
        if (!_listeners.TryGetValue(type, out var list))
        {
            list = new ListenerList();
            _listeners.Add(type, list);
        }

        return list;
    }

    private ListenerWrapper<T> Subscribe<T>(ListenerWrapper<T> wrapper)
        where T : GameEvent
    {
        ListOf(typeof(T)).Add(wrapper);
        return wrapper;
    }

    private void RemoveListener(ListenerWrapper wrapper)
    {
        if (!_listeners.TryGetValue(wrapper.EventType, out var list))
        {
            Log.Error($"type '{wrapper.EventType}' not in registered");
            return;
        }

        if (!list.Remove(wrapper))
        {
            Log.Error($"Event '{wrapper}' not found in list");
        }
    }
}
