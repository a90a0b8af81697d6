using Veltrand.CoreGamePlay;
using Veltrand.CoreGamePlay.GameStates;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.GamePlay.Services;

namespace Veltrand.Game.Tests.GamePlay.Scenes;

/// <summary>
/// A headless host with in-memory scenes of one object each (the names given), the scene service over it and a
/// journal of every load and unload; frames of 1/60 s run the service's work at their main-thread step.
/// </summary>
public sealed class SceneUtilityHost : IDisposable
{
    private readonly IDisposable _mainThread;

    public SceneUtilityHost(params string[] sceneNames)
    {
        var library = new SceneLibrary(null);
        foreach (var name in sceneNames)
        {
            library.Add(name, $$"""{ "objects": [ { "name": "{{name}} root" } ] }""");
        }

        Host = new GameHost(library, work: BackgroundWork.Inline);
        _mainThread = Host.Scheduler.Install();
        Host.Scenes.SceneLoaded += (scene, _) => Journal.Add("+" + scene.Name);
        Host.Scenes.SceneUnloaded += scene => Journal.Add("-" + scene.Name);
        Service = new ScenesService(Host.Scenes);
        Service.Initialize();
        Panic = new PanicService(States, () => { });
    }

    public GameHost Host { get; }

    public ScenesService Service { get; }

    public GameStateManager States { get; } = new();

    public PanicService Panic { get; }

    public List<string> Journal { get; } = [];

    public SceneManager Scenes => Host.Scenes;

    /// <summary>Runs frames until <paramref name="task"/> ends (at most <paramref name="limit"/>).</summary>
    public void RunUntil(Task task, int limit = 20)
    {
        for (var i = 0; i < limit && !task.IsCompleted; i++)
        {
            Host.RunFrame(1.0 / 60);
        }
    }

    public void Dispose()
    {
        Service.Dispose();
        Host.Dispose();
        _mainThread.Dispose();
    }
}
