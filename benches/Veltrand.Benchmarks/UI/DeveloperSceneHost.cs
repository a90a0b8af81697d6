using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// A "--scene NAME" developer scene headless as the program runs it (the platform started over a folder of its own,
/// loads resuming on the host's frames), beside the bare host of an empty scene that the frame benchmarks measure
/// against. Built in a benchmark's global set-up, disposed in its clean-up.
/// </summary>
internal sealed class DeveloperSceneHost : IDisposable
{
    private readonly IDisposable _mainThread;
    private readonly IDisposable _platform;

    /// <param name="scene">The scene loaded.</param>
    /// <param name="input">The scripted input the scene reads; none: no input.</param>
    public DeveloperSceneHost(string scene, ScriptedInputBackend? input = null)
    {
        Bare = new GameHost(new SceneLibrary(null));
        Bare.Scenes.CreateScene("bare");
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        Host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), input, work: BackgroundWork.Inline);
        // The scene's start-up awaits its loads: they resume on the host's frames, as in the program.
        _mainThread = Host.Scheduler.Install();
        SynchronizationContext.SetSynchronizationContext(Host.Scheduler.Context);
        // The design data, texts and preferences as the program gives a developer scene, over a folder of its own.
        var persistent = Path.Combine(Path.GetTempPath(), $"veltrand-{scene}-bench-{Environment.ProcessId}");
        _platform = CompositionRoot.StartPlatform(Host, new DataFolders(persistent, Path.Combine(persistent, "temp"), content), logToFile: false);
        Host.Scenes.LoadScene(scene);
    }

    /// <summary>The empty host of the baseline.</summary>
    public GameHost Bare { get; }

    /// <summary>The host of the scene.</summary>
    public GameHost Host { get; }

    public void RunBareFrame() => Bare.RunFrame(1.0 / 60);

    public void RunFrame() => Host.RunFrame(1.0 / 60);

    public void Dispose()
    {
        Host.Dispose();
        _platform.Dispose();
        _mainThread.Dispose();
        Bare.Dispose();
    }
}
