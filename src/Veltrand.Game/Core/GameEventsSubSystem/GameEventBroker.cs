using System.Buffers;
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
    private readonly Dictionary<Type, List<ListenerWrapper>> _listeners = [];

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

        for (var type = evt.GetType(); type != null && type != typeof(GameEvent); type = type.BaseType)
        {
            if (_listeners.TryGetValue(type, out var list) && list.Count > 0)
            {
                NotifyList(list, evt, channel);
            }
        }

        evt.Dispose();
    }

    public void SendEvent(GameEvent evt, Component component) => SendEvent(evt, (object?)component?.SceneObject);

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener, object? channel)
        where T : GameEvent => Subscribe(listener, ChannelSelector.FromChannel(channel));

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener, Component component)
        where T : GameEvent => Subscribe(listener, new ChannelSelector(component));

    public ISubscription Subscribe<T>(IGameEventListener.ChannelListener<T> listener)
        where T : GameEvent => Subscribe(listener, ChannelSelector.AnyChannel);

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener, object? channel)
        where T : GameEvent => Subscribe(Wrap(listener), ChannelSelector.FromChannel(channel));

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener, Component component)
        where T : GameEvent => Subscribe(Wrap(listener), new ChannelSelector(component));

    public ISubscription Subscribe<T>(IGameEventListener.Listener<T> listener)
        where T : GameEvent => Subscribe(Wrap(listener), ChannelSelector.AnyChannel);

    private static IGameEventListener.ChannelListener<T> Wrap<T>(IGameEventListener.Listener<T> listener)
        where T : GameEvent => (evt, _) => listener(evt);

    // The walk visits a snapshot taken when the class is reached, newest first, and skips wrappers disposed
    // meanwhile: a listener that unsubscribes another can neither make a listener run twice nor skip one.
    // Subscriptions made during the walk wait for the next send.
    private static void NotifyList(List<ListenerWrapper> list, GameEvent evt, object? channel)
    {
        var count = list.Count;
        var snapshot = ArrayPool<ListenerWrapper>.Shared.Rent(count);
        list.CopyTo(snapshot);
        try
        {
            for (var i = count - 1; i >= 0; i--)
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
        finally
        {
            ArrayPool<ListenerWrapper>.Shared.Return(snapshot, clearArray: true);
        }
    }

    private ListenerWrapper<T> Subscribe<T>(IGameEventListener.ChannelListener<T> listener, ChannelSelector selector)
        where T : GameEvent
    {
        if (!_listeners.TryGetValue(typeof(T), out var list))
        {
            list = [];
            _listeners.Add(typeof(T), list);
        }

        var wrapper = new ListenerWrapper<T>(listener, selector, this);
        list.Add(wrapper);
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
