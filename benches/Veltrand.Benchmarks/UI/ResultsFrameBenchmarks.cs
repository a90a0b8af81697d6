using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.UI.RaceResult;
using Veltrand.UI.UIBase;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One headless frame of "--scene ui-results-lost" (the results of a lost stage: five rows with times, four reward
/// tiles, the figure and the car) against the bare frame of an empty host. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class ResultsFrameBenchmarks
{
    private GameHost _bare = null!;
    private GameHost _host = null!;
    private IDisposable? _mainThread;
    private IDisposable? _platform;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new GameHost(new SceneLibrary(null));
        _bare.Scenes.CreateScene("bare");
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        // The scene's start-up awaits its loads: they resume on the host's frames, as in the program.
        _mainThread = _host.Scheduler.Install();
        SynchronizationContext.SetSynchronizationContext(_host.Scheduler.Context);
        var persistent = Path.Combine(Path.GetTempPath(), "veltrand-results-bench-" + Environment.ProcessId);
        _platform = CompositionRoot.StartPlatform(_host, new DataFolders(persistent, Path.Combine(persistent, "temp"), content), logToFile: false);
        _host.Scenes.LoadScene("ui-results-lost");
        for (var i = 0; i < 240; i++)
        {
            BareFrame();
            ResultsFrame();
        }

        var showcase = _host.Scenes.FindComponent<RaceResultsShowcase>();
        if (showcase?.Manager is not { } views || ViewConfigStore.Instance?.RaceResultsScreen.Asset is not { } config || views.GetView<RaceResultsView>(config) == null)
        {
            throw new InvalidOperationException("the results scene did not come up");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _platform?.Dispose();
        _mainThread?.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.RunFrame(1.0 / 60);

    [Benchmark]
    public void ResultsFrame() => _host.RunFrame(1.0 / 60);
}
