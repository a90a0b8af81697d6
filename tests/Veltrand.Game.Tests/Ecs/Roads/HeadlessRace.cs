using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Application;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Game.Tests.GamePlay.Data;
using Veltrand.GamePlay;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.States;

namespace Veltrand.Game.Tests.Ecs.Roads;

/// <summary>
/// A race scene run headless with its scripted player and a fixed seed, frame by frame (one fixed step each):
/// what it reports on the bus, each bot's road position from its release to its finish, and a running hash of
/// every car body's position bits after each frame.
/// </summary>
internal sealed class HeadlessRace : IDisposable
{
    private const double Frame = 1.0 / 60.0;
    private readonly GameHost _host;
    private readonly Dictionary<RovakDesc, List<float>> _progress = [];
    private EntityQuery _cars = null!;
    private ulong _hash = 14695981039346656037UL;

    public HeadlessRace(string scene, int seed)
    {
        DataFixtures.UseStarterData();
        var lines = new DebugLines();
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), debugLines: lines, work: BackgroundWork.Inline);
        _host.Scenes.LoadScene(scene);
        Scene = _host.Scenes.FindComponent<RaceScene>()!;
        Scene.Lines = lines;
        Scene.ScriptedPlayer = true;
        Scene.Seed = seed;
    }

    public RaceScene Scene { get; }

    public DeveloperRace Race => Scene.Race!;

    public EntityManager Manager => Race.World.EntityManager;

    /// <summary>Finish events by car, in order.</summary>
    public List<RovakDesc> Finishes { get; } = [];

    /// <summary>The running hash after each frame since the race was made.</summary>
    public List<ulong> Trace { get; } = [];

    /// <summary>Each bot's road position in every frame from its release until it crossed the finish line.</summary>
    public IReadOnlyDictionary<RovakDesc, List<float>> Progress => _progress;

    public int Bots { get; private set; }

    /// <summary>True once the player has finished and every bot has left at the road's end.</summary>
    public bool IsOver => Scene.Race is { Session.Phase: RaceSessionPhase.Finished } && Manager.Query().WithAll<CarBotEcs>().Build().IsEmpty;

    public void Step()
    {
        var made = Scene.Race is not null;
        _host.RunFrame(Frame);
        if (Scene.Race is null)
        {
            return;
        }

        if (!made)
        {
            Race.Race.Broker.Subscribe<CarFinishedRaceGameEvent>(e => Finishes.Add(e.MetaCar!));
            _cars = Manager.Query().WithAll<CarEcs, LocalTransform, RovakDesc>().Build();
        }

        foreach (var car in _cars)
        {
            var position = Manager.GetComponent<LocalTransform>(car).Position;
            Mix(BitConverter.SingleToUInt32Bits(position.X));
            Mix(BitConverter.SingleToUInt32Bits(position.Y));
            Mix(BitConverter.SingleToUInt32Bits(position.Z));
            if (Manager.HasComponent<CarBotEcs>(car) && Manager.HasComponent<StopCarsOnStartSystem.WasInputTagEcs>(car)
                && !Manager.HasComponent<CarFinishedTagEcs>(car) && Manager.HasComponent<RoadBoundEcs>(car))
            {
                var record = Manager.GetComponent<RovakDesc>(car);
                if (!_progress.TryGetValue(record, out var positions))
                {
                    _progress[record] = positions = [];
                    Bots++;
                }

                positions.Add(Manager.GetComponent<RoadBoundEcs>(car).PosOnRoad.Distance);
            }
        }

        Trace.Add(_hash);
    }

    /// <summary>Steps until the race is over; false when it is not after <paramref name="seconds"/>.</summary>
    public bool RunToTheEnd(double seconds = 240)
    {
        for (var frame = 0; frame < seconds * 60; frame++)
        {
            Step();
            if (IsOver)
            {
                return true;
            }
        }

        return false;
    }

    public void Dispose()
    {
        _host.Scenes.Dispose();
        _host.Dispose();
    }

    private void Mix(uint bits)
    {
        _hash ^= bits;
        _hash *= 1099511628211UL;
    }
}
