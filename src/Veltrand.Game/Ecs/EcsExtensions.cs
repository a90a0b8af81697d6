using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.EcsComponents;

namespace Veltrand.Ecs;

/// <summary>
/// How systems reach the services of the managed side and the event bus: through the service-locator entity
/// its own world published (<see cref="InjectedServicesAccess.For"/>). Main thread only.
/// </summary>
/// <remarks>
/// <see cref="GetService{T}"/> asks the container on every call: frequent callers resolve once and keep the
/// result. The event sender of <see cref="SendEvent{TEvent}"/> comes from its wrapper component, without the container.
/// </remarks>
public static class EcsExtensions
{
    /// <summary>The system updates only while an entity with <see cref="ServiceLocatorEcs"/> exists. Call in its create step.</summary>
    public static void RequireServicesForUpdate(this SystemBase system) =>
        system.RequireForUpdate(system.EntityManager.Query().WithAll<ServiceLocatorEcs>().Build());

    /// <summary>The system updates only while an entity with <see cref="ServiceWrapper{TService}"/> of <typeparamref name="T"/> exists.</summary>
    public static void RequireServiceForUpdate<T>(this SystemBase system) =>
        system.RequireForUpdate(system.EntityManager.Query().WithAll<ServiceWrapper<T>>().Build());

    /// <summary>
    /// <typeparamref name="T"/> resolved by the locator's container; default while no locator is published.
    /// A service the container cannot resolve throws the container's error.
    /// </summary>
    public static T? GetService<T>(this SystemBase system)
        where T : class
    {
        var locator = InjectedServicesAccess.For(system.World);
        if (locator.IsNull)
        {
            return default;
        }

        var container = system.EntityManager.GetComponent<ServiceLocatorEcs>(locator).Container
            ?? throw new InvalidOperationException("The service-locator entity holds no container.");
        return container.Resolve<T>();
    }

    /// <summary>
    /// <typeparamref name="T"/> resolved by the locator's container; null while no locator is published or when
    /// the container has no binding for it (a world that runs without that service).
    /// </summary>
    public static T? TryGetService<T>(this SystemBase system)
        where T : class
    {
        var locator = InjectedServicesAccess.For(system.World);
        return locator.IsNull ? null : system.EntityManager.GetComponent<ServiceLocatorEcs>(locator).Container?.TryResolve<T>();
    }

    /// <summary>
    /// The service of the locator's <see cref="ServiceWrapper{TService}"/>; default while no locator is published.
    /// Only the container, the event sender and the readiness service are wrapped: any other type throws.
    /// </summary>
    public static T? GetServiceDirect<T>(this SystemBase system)
    {
        var locator = InjectedServicesAccess.For(system.World);
        return locator.IsNull ? default : system.EntityManager.GetComponent<ServiceWrapper<T>>(locator).Service;
    }

    /// <summary>
    /// Acquires a pooled <typeparamref name="TEvent"/>, lets <paramref name="filler"/> fill it and sends it
    /// synchronously: every listener has run when this returns. Throws when no locator is published.
    /// </summary>
    public static void SendEvent<TEvent>(this SystemBase system, Action<TEvent> filler, object? channel = null)
        where TEvent : GameEvent, new() => RequireSender(system).SendEvent(filler, channel);

    /// <summary>Sends a pooled <typeparamref name="TEvent"/> as it is; throws when no locator is published.</summary>
    public static void SendEmptyEvent<TEvent>(this SystemBase system, object? channel = null)
        where TEvent : GameEvent, new() => RequireSender(system).SendEmptyEvent<TEvent>(channel);

    private static IGameEventSender RequireSender(SystemBase system) =>
        system.GetServiceDirect<IGameEventSender>()
        ?? throw new InvalidOperationException($"{system.GetType().Name} sends an event but no service locator is published");
}
