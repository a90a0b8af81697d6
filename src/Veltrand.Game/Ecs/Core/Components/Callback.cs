using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Whom to tell that something is done: notifying adds a component of type <see cref="Event"/> to
/// <see cref="Listener"/>. A null listener (or no event type) notifies nobody; so does a listener that has died
/// meanwhile, since nobody is left to hear it.
/// </summary>
public struct Callback
{
    public Entity Listener;

    /// <summary>The component type added to the listener.</summary>
    public ComponentType? Event;

    public Callback(Entity listener, ComponentType? eventType)
    {
        Listener = listener;
        Event = eventType;
    }

    public static Callback Create<TEvent>(Entity listener)
        where TEvent : IComponentData => new(listener, ComponentType.Of<TEvent>());

    /// <summary>True when notifying would reach somebody (a listener and an event type are set).</summary>
    public readonly bool IsSet => !Listener.IsNull && Event is not null;

    /// <summary>Adds the event component to the listener at once (a structural change).</summary>
    public readonly void Notify(EntityManager manager)
    {
        if (IsSet && manager.Exists(Listener) && !manager.HasComponent(Listener, Event!))
        {
            manager.AddComponent(Listener, Event!);
        }
    }

    /// <summary>Records the notification in <paramref name="buffer"/>; a listener dead at playback is skipped there.</summary>
    public readonly void Notify(EntityCommandBuffer buffer)
    {
        if (IsSet)
        {
            buffer.AddComponent(Listener, Event!);
        }
    }
}
