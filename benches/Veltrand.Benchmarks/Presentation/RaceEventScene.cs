using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Application;
using Veltrand.Engine.DependencyInjection;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Benchmarks.Presentation;

/// <summary>
/// Scenes over the shipped content whose components hear the race's events from a bus of their own, as the race's
/// presentation does, with cars' tokens and one car model to send their states with; frames are run by hand.
/// </summary>
internal sealed class RaceEventScene : IDisposable
{
    private readonly FrameLoop _loop = new();

    /// <param name="cars">How many cars' tokens.</param>
    /// <param name="more">What the scenes' components ask for beyond the bus, bound with it.</param>
    public RaceEventScene(int cars, Action<DiBinder, GameEventBroker>? more = null)
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        Scenes = new SceneManager(_loop, new SceneLibrary(Path.Combine(content, "scenes"))) { Work = BackgroundWork.Inline };
        Container = DiContainer.Build([], b =>
        {
            b.BindInstance(Bus).As<IGameEventSender>().As<IGameEventListener>().As<IGameEventPool>();
            more?.Invoke(b, Bus);
        });
        Scenes.ComponentInitializer = Container.ComponentInitializer;
        Tokens = [.. Enumerable.Range(0, cars).Select(i => new EntityToken { Entity = i })];
    }

    public SceneManager Scenes { get; }

    public GameEventBroker Bus { get; } = new();

    public IGameEventSender Sender => Bus;

    public DiContainer Container { get; }

    public EntityToken[] Tokens { get; }

    public RovakDesc Car { get; } = new() { Name = "car" };

    /// <summary>
    /// The state of car <paramref name="index"/> (the player's for 0) on a flat road along z, its lane 4 m apart
    /// from the next, at <paramref name="z"/>; the caller fills in the rest and sends it.
    /// </summary>
    public RaceCarStateGameEvent CarState(int index, float z)
    {
        var e = Sender.Acquire<RaceCarStateGameEvent>();
        e.CarToken = Tokens[index];
        e.Car = Car;
        e.IsPlayer = index == 0;
        e.Transform.Position = new Vector3(index * 4f, 0f, z);
        e.GroundNormal = NormVec3.CreateFromNorm(Vector3.UnitY);
        e.RoadDir = NormVec3.CreateFromNorm(Vector3.UnitZ);
        return e;
    }

    public void RunFrame() => _loop.RunFrame(1.0 / 60);

    public void Dispose()
    {
        Scenes.Dispose();
        Container.Dispose();
    }
}
