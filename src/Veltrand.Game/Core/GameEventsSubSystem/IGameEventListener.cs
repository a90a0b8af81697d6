using Veltrand.Engine.Scenes;

namespace Veltrand.Core.GameEventsSubSystem;

/// <summary>
/// Subscribes listeners to an event class (they also receive every subclass). Main thread only.
/// A listener bound to a channel is called only for sends on that very object (reference identity);
/// one bound to an explicit null channel only for sends without channel; one without channel for every send.
/// </summary>
public interface IGameEventListener
{
    delegate void Listener<in T>(T evt);

    delegate void ChannelListener<in T>(T evt, object? channel);

    ISubscription Subscribe<T>(ChannelListener<T> listener, object? channel)
        where T : GameEvent;

    /// <summary>Listens on the channel of <paramref name="component"/>'s scene object.</summary>
    ISubscription Subscribe<T>(ChannelListener<T> listener, Component component)
        where T : GameEvent;

    ISubscription Subscribe<T>(ChannelListener<T> listener)
        where T : GameEvent;

    ISubscription Subscribe<T>(Listener<T> listener, object? channel)
        where T : GameEvent;

    /// <summary>Listens on the channel of <paramref name="component"/>'s scene object.</summary>
    ISubscription Subscribe<T>(Listener<T> listener, Component component)
        where T : GameEvent;

    ISubscription Subscribe<T>(Listener<T> listener)
        where T : GameEvent;
}
