/*
 * Checks that Callback.Notify adds an event component to a listener entity, directly through the
 * entity manager or delayed through a command buffer. It also covers the cases where nothing may
 * happen: no listener, no event type, or a listener that has been destroyed.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.Engine.Entities;

namespace Veltrand.Game.Tests.Ecs.Core.Components;

public sealed class CallbackTests : IDisposable
{
    private readonly World _world = World.Create("callbacks", Array.Empty<Type>());

    private EntityManager Manager => _world.EntityManager;

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Notifying_adds_the_event_component_to_the_listener_at_once_or_at_playback()
    {
        var direct = Manager.CreateEntity();
        Callback.Create<CarPrefabsPreparedTagEcs>(direct).Notify(Manager);
        Assert.True(Manager.HasComponent<CarPrefabsPreparedTagEcs>(direct));

        var later = Manager.CreateEntity();
        using var buffer = _world.RentCommandBuffer();
        Callback.Create<CarPrefabsPreparedTagEcs>(later).Notify(buffer);
        // Notifying through the buffer only records the change, so the component is missing until
        // Playback.
        Assert.False(Manager.HasComponent<CarPrefabsPreparedTagEcs>(later));
        buffer.Playback();
        Assert.True(Manager.HasComponent<CarPrefabsPreparedTagEcs>(later));
    }

    [Fact]
    public void Nobody_is_told_without_a_listener_an_event_type_or_a_living_listener()
    {
        var before = Manager.EntityCount;
        Callback.Create<CarPrefabsPreparedTagEcs>(Entity.Null).Notify(Manager);
        new Callback(Manager.CreateEntity(), null).Notify(Manager);
        var dead = Manager.CreateEntity();
        Manager.DestroyEntity(dead);
        Callback.Create<CarPrefabsPreparedTagEcs>(dead).Notify(Manager);
        // Of the two entities made here one was destroyed again, which leaves one more than
        // before. A higher count would mean that a notification had created an entity.
        Assert.Equal(before + 1, Manager.EntityCount);
        Assert.False(default(Callback).IsSet);
    }
}
