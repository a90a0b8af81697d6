/*
 * Compares a frame of the complete game, idling in the lobby, with a frame of a host that has no
 * scene library folder. Setup starts the game through CompositionRoot, runs frames by hand until
 * the lobby is open, then warms both hosts. Each benchmark afterwards advances its own host by one
 * frame of 1/60 s.
 */
using BenchmarkDotNet.Attributes;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Analytics;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.States;

namespace Veltrand.Benchmarks.Hosting;

/// <summary>
/// A headless frame of the whole game, every service of its container built and the lobby open, against the bare
/// frame of an empty host. Both must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmarks
{
    private const double Frame = 1.0 / 60;

    private GameHost _bare = null!;
    private GameHost _game = null!;
    private CompositionRoot _root = null!;
    private string _persistent = null!;

    [GlobalSetup]
    public void Setup()
    {
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no content folder");
        _persistent = Directory.CreateTempSubdirectory("veltrand-bench-").FullName;
        _game = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        // The temp folder lies inside the persistent one, so the single recursive delete in
        // Cleanup removes both.
        _root = CompositionRoot.Start(
            _game,
            new DataFolders(_persistent, Path.Combine(_persistent, "temp"), content),
            new CompositionRootOptions { Seed = 7, AnalyticsSink = DiscardingAnalyticsSink.Instance, LogToFile = false });
        var states = _root.Container.Resolve<GameStateManager>();
        // Waits for both the state and its scene, for at most 1200 frames, which is 20 s of game
        // time.
        for (var i = 0; i < 1200 && !(states.ActiveState is MetaState && _game.Scenes.GetScene("Lobby") != null); i++)
        {
            _game.RunFrame(Frame);
        }

        // Without this check a failed start would be measured as if it were the lobby.
        if (states.ActiveState is not MetaState)
        {
            throw new InvalidOperationException($"the game did not reach the lobby: {_root.Failure ?? "no failure reported"}");
        }

        _bare = new GameHost(new SceneLibrary(null));
        // Another 300 frames, 5 s of game time, let first-use allocations happen before measuring.
        for (var i = 0; i < 300; i++)
        {
            _game.RunFrame(Frame);
            _bare.RunFrame(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The host and the container go before the folder, so whatever they write or hold open
        // there is finished by the delete.
        _game.Quit();
        _game.Dispose();
        _root.Dispose();
        _bare.Dispose();
        Directory.Delete(_persistent, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.RunFrame(Frame);

    [Benchmark]
    public void GameInTheLobby() => _game.RunFrame(Frame);
}
