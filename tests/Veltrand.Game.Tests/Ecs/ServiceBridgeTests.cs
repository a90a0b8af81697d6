/*
 * Checks how the systems of a world reach the services of the container: through a locator entity,
 * a slot that points at it, and wrapper components for direct access. WithServices injects the
 * container, and the tests then run a frame before they read the slot. SendingSystem is both the
 * probe on which service calls are made and the sender of one event.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.EcsComponents;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.Ecs;

public sealed class ServiceBridgeTests : IDisposable
{
    private readonly SimulationTestWorld _world = new(new SendingSystem());

    public void Dispose() => _world.Dispose();

    private EntityQuery Locators => _world.Manager.Query().WithAll<ServiceLocatorEcs>().Build();

    [Fact]
    public void A_second_injection_keeps_the_one_locator_and_its_container()
    {
        _world.WithServices();
        // This container and its brokers are separate from the first set, so Assert.Same can tell
        // which injection was kept.
        using var other = DiContainer.Build([]);
        var second = new DiContainerInstaller { World = _world.World };
        second.Inject(other, new GameEventBroker(), new ReadinessService(null, new GameEventBroker()));
        second.InjectDiContainerIntoEcsWorld();

        var locator = Assert.Single(Locators.ToEntityArray());
        Assert.Same(_world.Container, _world.Manager.GetComponent<ServiceLocatorEcs>(locator).Container);
        Assert.True(_world.Manager.HasComponent<ServiceLocatorTagEcs>(locator));
        Assert.Same(_world.Broker, _world.Manager.GetComponent<ServiceWrapper<IGameEventSender>>(locator).Service);
    }

    [Fact]
    public void Without_a_locator_the_slot_is_null_and_services_are_none()
    {
        // The frame itself does not throw, because the probe's own update waits for the sender
        // tag.
        _world.Frames();
        var probe = _world.World.GetExistingSystem<SendingSystem>();
        Assert.True(InjectedServicesAccess.For(_world.World).IsNull);
        Assert.Null(probe.GetService<GamePauseService>());
        Assert.Null(probe.GetServiceDirect<IGameEventSender>());
        // Reading a service without a locator gives null, but sending throws, so code that may run
        // without services cannot treat the two alike.
        Assert.Throws<InvalidOperationException>(() => probe.SendEmptyEvent<AllCarsCreatedGameEvent>());
    }

    [Fact]
    public void Two_locators_publish_none()
    {
        _world.WithServices();
        var extra = _world.Manager.CreateEntity();
        // The second locator holds the same container and the slot is still null: the number of
        // locators decides, not whether they agree.
        _world.Manager.AddComponent(extra, new ServiceLocatorEcs { Container = _world.Container });
        _world.Frames();
        Assert.True(InjectedServicesAccess.For(_world.World).IsNull);
    }

    [Fact]
    public void Direct_access_serves_only_wrapped_services_while_the_container_serves_all()
    {
        _world.WithServices();
        _world.Frames();
        var probe = _world.World.GetExistingSystem<SendingSystem>();
        Assert.Same(_world.Broker, probe.GetServiceDirect<IGameEventSender>());
        Assert.Same(_world.Pause, probe.GetService<GamePauseService>());
        // The pause service is in the container but has no wrapper on the locator. Direct access
        // then throws, whereas with no locator at all it gives null.
        Assert.ThrowsAny<Exception>(() => probe.GetServiceDirect<GamePauseService>());
    }

    [Fact]
    public void The_sender_is_attached_once_per_world()
    {
        _world.WithServices();
        _world.Frames();
        var locator = InjectedServicesAccess.For(_world.World);
        Assert.Same(_world.Broker, _world.Manager.GetComponent<GameEventSenderEcs>(locator).EventSender);
        Assert.True(_world.Manager.HasComponent<GameEventSenderTagEcs>(locator));

        // Takes off the component and leaves its tag. A system that attached the sender in each
        // frame would put it back within the next three.
        _world.Manager.RemoveComponent<GameEventSenderEcs>(locator);
        _world.Frames(3);
        Assert.False(_world.Manager.HasComponent<GameEventSenderEcs>(locator));
    }

    [Fact]
    public void A_wrapper_of_none_holds_none() => Assert.Null(ServiceWrapper.Create<IGameEventSender>(null).Service);

    [Fact]
    public void An_event_sent_by_a_system_reaches_a_listener_within_the_frame()
    {
        var heard = new List<long>();
        using var subscription = _world.Broker.Subscribe<AllCarsCreatedGameEvent>(_ => heard.Add(_world.World.FrameCount));
        _world.WithServices();
        // One frame has to do for the whole path: the sender and its tag are attached, the fixed
        // step runs and the listener is called.
        _world.Frames();
        Assert.Equal([0L], heard); // the first frame is frame 0 while it runs
    }

    /// <summary>Sends one event from the fixed step of every frame in which it runs (it requires the sender tag).</summary>
    [DisableAutoCreation]
    [UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
    private sealed class SendingSystem : SystemBase
    {
        private bool _sent;

        /// <summary>
        /// Holds OnUpdate back until the sender tag exists, so a world without services does not
        /// reach the call that would throw.
        /// </summary>
        protected override void OnCreate() => RequireForUpdate<GameEventSenderTagEcs>();

        protected override void OnUpdate()
        {
            if (!_sent)
            {
                this.SendEmptyEvent<AllCarsCreatedGameEvent>();
                // Set after the send has returned, so a send that throws is not marked as done and
                // one that succeeds is not repeated.
                _sent = true;
            }
        }
    }
}
