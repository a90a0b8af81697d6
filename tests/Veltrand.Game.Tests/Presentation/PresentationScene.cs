using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.Audio;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Particles;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Game.Tests.Presentation;

/// <summary>
/// A scene for the race's presentation components, a bus that sends car states and impacts as the simulation
/// does, and a mixer to listen to. Frames of 1/60 s.
/// </summary>
internal sealed class PresentationScene : IDisposable
{
    public PresentationScene(AudioEngine? audio = null, params (string Name, string Json)[] templates)
        : this(audio, shippedContent: false, templates)
    {
    }

    /// <summary>With <paramref name="shippedContent"/>, templates and effects come from the shipped content (scenes/vfx, effects) beside <paramref name="templates"/>; <paramref name="audio"/> is the mixer.</summary>
    public PresentationScene(AudioEngine? audio, bool shippedContent, params (string Name, string Json)[] templates)
    {
        var library = new SceneLibrary(shippedContent ? Path.Combine(ContentFolder, "scenes") : null);
        foreach (var (name, json) in templates)
        {
            library.Add(name, json);
        }

        Manager = new SceneManager(Loop, library) { Work = BackgroundWork.Inline, Audio = audio ?? AudioEngine.Silent(), Effects = new ParticleEffectLibrary(shippedContent ? Path.Combine(ContentFolder, "effects") : null) };
        Scene = Manager.CreateScene("race");
        _container = DiContainer.Build([], b => b.BindInstance(Bus).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>());
        Manager.ComponentInitializer = _container.ComponentInitializer;
    }

    private readonly DiContainer _container;

    public static string ContentFolder => DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");

    public FrameLoop Loop { get; } = new();

    public SceneManager Manager { get; }

    public Scene Scene { get; }

    public GameEventBroker Bus { get; } = new();

    public IGameEventSender Sender => Bus;

    /// <summary>A component on a new object, given the bus through <paramref name="inject"/> before it is enabled.</summary>
    public T Add<T>(Action<T, IGameEventListener> inject, Action<T>? configure = null)
        where T : Component, new()
    {
        var obj = Scene.CreateObject(typeof(T).Name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        configure?.Invoke(component);
        inject(component, Bus);
        obj.SetActive(true);
        return component;
    }

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++)
        {
            Loop.RunFrame(1.0 / 60);
        }
    }

    /// <summary>Sends one car state on the token's channel, as the broadcast does.</summary>
    public void CarState(EntityToken token, RovakDesc car, Action<RaceCarStateGameEvent>? fill = null, params RaceCarStateGameEvent.WheelState[] wheels)
    {
        var e = Sender.Acquire<RaceCarStateGameEvent>();
        e.CarToken = token;
        e.Car = car;
        e.IsPlayer = car.Bot is null;

        // A pooled event keeps what the last sender wrote: the broadcast writes every field, and so does this.
        e.Transform = default;
        e.GroundPoint = default;
        e.AccelerationPedal = 0f;
        e.BrakePedal = 0f;
        e.Velocity = default;
        e.Gear = 0;
        e.GearFactor = 0f;
        e.EngineRpm = 0f;
        e.Distance = 0f;
        e.Nitro = null;
        e.DriftDuration = default;
        e.GroundNormal = NormVec3.CreateFromNorm(Vector3.UnitY);
        e.RoadDir = NormVec3.CreateFromNorm(Vector3.UnitZ);
        e.Wheels.AddRange(wheels);
        fill?.Invoke(e);
        Sender.SendEvent(e, token);
    }

    /// <summary>A car state without a callback, for frames that must allocate nothing.</summary>
    public void CarState(EntityToken token, RovakDesc car, Vector3 position, Vector3 velocity, float gearFactor, RaceCarStateGameEvent.WheelState[] wheels)
    {
        var e = Sender.Acquire<RaceCarStateGameEvent>();
        e.CarToken = token;
        e.Car = car;
        e.IsPlayer = true;
        e.Transform = new Veltrand.Ecs.RigidTransform(position, Quaternion.Identity);
        e.GroundPoint = position;
        e.Velocity = velocity;
        e.GearFactor = gearFactor;
        e.AccelerationPedal = 1f;
        e.Nitro = null;
        e.GroundNormal = NormVec3.CreateFromNorm(Vector3.UnitY);
        e.RoadDir = NormVec3.CreateFromNorm(Vector3.UnitZ);
        e.Wheels.AddRange(wheels);
        Sender.SendEvent(e, token);
    }

    public void Impact(EntityToken? a, Vector3 position, Vector3 normal, float impulse) =>
        Sender.SendEvent<CarImpactGameEvent>(e =>
        {
            e.CarTokenA = a;
            e.CarTokenB = null;
            e.Position = position;
            e.Normal = normal;
            e.EstimatedImpulse = impulse;
        });

    public void Destroyed(EntityToken token) => Sender.SendEvent<RaceObjectDestroyedGameEvent>(e => e.ObjectToken = token);

    /// <summary>The template's root, its components injected with the bus before they awake.</summary>
    public SceneObject Instantiate(string template) => Manager.Instantiate(template);

    public void Dispose()
    {
        Manager.Dispose();
        _container.Dispose();
    }
}
