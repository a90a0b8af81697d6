using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One headless frame of "--scene minimap" (four scripted cars on the tutorial road, the map updated every frame and
/// its pass recorded every third) against the bare frame of an empty host. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class MinimapFrameBenchmarks
{
    private GameHost _bare = null!;
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new GameHost(new SceneLibrary(null));
        _bare.Scenes.CreateScene("bare");
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), work: BackgroundWork.Inline);
        _host.Scenes.LoadScene("minimap");
        for (var i = 0; i < 120; i++)
        {
            BareFrame();
            MinimapFrame();
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        _bare.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.RunFrame(1.0 / 60);

    [Benchmark]
    public void MinimapFrame() => _host.RunFrame(1.0 / 60);
}
