using BenchmarkDotNet.Attributes;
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
    private DeveloperSceneHost _scene = null!;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new DeveloperSceneHost("ui-results-lost");
        for (var i = 0; i < 240; i++)
        {
            BareFrame();
            ResultsFrame();
        }

        var showcase = _scene.Host.Scenes.FindComponent<RaceResultsShowcase>();
        if (showcase?.Manager is not { } views || ViewConfigStore.Instance?.RaceResultsScreen.Asset is not { } config || views.GetView<RaceResultsView>(config) == null)
        {
            throw new InvalidOperationException("the results scene did not come up");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void BareFrame() => _scene.RunBareFrame();

    [Benchmark]
    public void ResultsFrame() => _scene.RunFrame();
}
