/*
 * Builds a small entity world around the systems a test names and connects it to a service
 * container and an event broker. The constructor makes the broker, the container, the world and
 * the unpaused tag in that order, then the installer hands the services to the world. A test next
 * adds what its systems read, through Race, Road and Car or directly on the Manager, subscribes
 * with Listen and advances time with Frames. Disposing the fixture ends both the world and the
 * container.
 */
using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Core.Services;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay;
using Veltrand.GamePlay.States;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Game.Tests.Ecs;

/// <summary>
/// A world with only the presentation systems under test, the service bridge and a bus: cars are plain entities
/// whose every component a test sets (no colliders, so nothing moves them). Frames of 1/60 s.
/// </summary>
public sealed class PresentationFixture : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    private readonly DiContainer _container;

    public PresentationFixture(Action<DiBinder>? bindings, params Type[] systems)
    {
        Broker = new GameEventBroker();
        // The broker is bound under its three interfaces before the test's own bindings run, so
        // those can add services that depend on it.
        _container = DiContainer.Build([], b =>
        {
            b.BindInstance(Broker).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            bindings?.Invoke(b);
        });
        // The two service systems head the list, ahead of the systems under test. The world has to
        // exist before the installer below, which is given it as its target.
        World = World.Create("presentation", [typeof(InjectedServicesAccessSystem), typeof(InjectServicesSystem), .. systems]);
        Manager.CreateSingleton<RaceUnpausedTagEcs>();
        var installer = new DiContainerInstaller { World = World };
        // The readiness service is made here and not resolved, so a fixture without extra bindings
        // works too.
        installer.Inject(_container, Broker, new ReadinessService(Broker));
        installer.InjectDiContainerIntoEcsWorld();
    }

    public PresentationFixture(params Type[] systems)
        : this(null, systems)
    {
    }

    public GameEventBroker Broker { get; }

    /// <summary>The services the systems reach.</summary>
    public DiContainer Container => _container;

    public World World { get; }

    public EntityManager Manager => World.EntityManager;

    public void Frames(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            World.Update(FrameSeconds);
        }
    }

    /// <summary>
    /// The constructor creates the unpaused tag but not this one, so a test whose systems look for
    /// the race state has to call it.
    /// </summary>
    public void Race() => Manager.CreateSingleton<RaceState.RaceGameStateTagEcs>();

    /// <summary>The track's road entity (its blob is not read here).</summary>
    public Entity Road() => Manager.CreateSingleton(new RoadEcs());

    /// <summary>Collects what <paramref name="copy"/> takes of every <typeparamref name="T"/> sent, during dispatch.</summary>
    public List<TCopy> Listen<T, TCopy>(Func<T, TCopy> copy)
        where T : GameEvent
    {
        // The list is returned empty and fills as events are dispatched later, so subscribe before
        // the frames to be observed. Only the copy is kept, never the event object itself.
        var seen = new List<TCopy>();
        ((IGameEventListener)Broker).Subscribe<T>(e => seen.Add(copy(e)));
        return seen;
    }

    /// <summary>
    /// A car body at <paramref name="position"/> with everything the car-state broadcast reads and
    /// <paramref name="wheels"/> wheel units (on the ground, under the body), and its token unless <paramref name="token"/> is false.
    /// </summary>
    public Entity Car(Vector3 position, int wheels = 4, bool token = true, bool bot = false)
    {
        var car = Manager.CreateEntity();
        var rotation = Quaternion.Identity;
        Manager.AddComponent(car, new CarEcs());
        Manager.AddComponent(car, RovakDesc.CreateInstance(new Veltrand.GamePlay.Data.So.CarInstanceTemplate()));
        Manager.AddComponent(car, new CarPedalsEcs { AccelPedal = 0.5f, BrakePedal = 0.25f, Dir = 1 });
        Manager.AddComponent(car, new GearInfoEcs { Gear = 2, GearFactor = 0.4f, EngineRpm = 3000 });
        // Ground and spline point lie straight below the body at height 0, whatever the height of
        // the position. The lane runs along +z, the same way as the velocity of 10 set below.
        Manager.AddComponent(car, new GroundPointEcs { Point = position with { Y = 0 }, Normal = NormVec3.Normalized(Vector3.UnitY) });
        Manager.AddComponent(car, new RoadBoundEcs { PosOnRoad = new(10f), SplinePoint = position with { Y = 0 }, LaneDir = NormVec3.Normalized(Vector3.UnitZ) });
        Manager.AddComponent(car, new PhysicsVelocity { Linear = new Vector3(0, 0, 10) });
        Manager.AddComponent(car, PhysicsMass.CreateDynamic(1000, new Vector3(1000), Vector3.Zero));
        Manager.AddComponent(car, LocalTransform.FromPositionRotation(position, rotation));
        Manager.AddComponent(car, new LocalToWorld(Matrix4x4.CreateTranslation(position)));
        var units = Manager.AddBuffer<WheelUnitRefItemEcs>(car);
        for (var i = 0; i < wheels; i++)
        {
            units = Manager.GetBuffer<WheelUnitRefItemEcs>(car);
            units.Add(new WheelUnitRefItemEcs { Wheel = Wheel(car, position, i) });
        }

        if (bot)
        {
            Manager.AddComponent(car, new CarBotEcs());
        }

        // A car without a token lets a test check how systems treat a body that cannot be named by
        // one.
        if (token)
        {
            Manager.AddComponent(car, new EntityToken { Entity = car.Index });
        }

        return car;
    }

    /// <summary>
    /// The world goes first, so its systems are torn down while the container's services still
    /// exist.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        _container.Dispose();
    }

    private Entity Wheel(Entity car, Vector3 carPosition, int index)
    {
        // Even indices sit at x -0.8 and odd ones at 0.8; the first two are at the front. Index 0
        // gives (-0.8, 0.3, 1.3) and index 3 gives (0.8, 0.3, -1.3). From index 4 on, the rear
        // places repeat.
        var local = new Vector3((index & 1) == 0 ? -0.8f : 0.8f, 0.3f, index < 2 ? 1.3f : -1.3f);
        var wheel = Manager.CreateEntity();
        Manager.AddComponent(wheel, LocalTransform.FromPosition(local));
        Manager.AddComponent(wheel, new Parent(car));
        Manager.AddComponent(wheel, new WorldRotationEcs { Value = Quaternion.Identity });
        // Replacing the local height by minus the car's height puts the contact at world height 0:
        // a car at 0.5 gives 0.5 - 0.5.
        Manager.AddComponent(wheel, new GroundContactEcs { WorldPoint = carPosition + (local with { Y = -carPosition.Y }) });
        // Slip grows with the index, 0, 0.5, 1 and 1.5 for four wheels, so a test can tell the
        // wheels apart.
        Manager.AddComponent(wheel, new ForwardWheelSlippageEcs { SlipSpeed = 0.5f * index });
        Manager.AddComponent(wheel, new IsOnGroundTagEcs());
        return wheel;
    }
}
