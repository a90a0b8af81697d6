using BenchmarkDotNet.Attributes;
using Veltrand.DebugPanel;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Benchmarks.DebugPanel;

/// <summary>
/// A headless frame with the developer panel closed (its button alone) and open on its language tab, against the
/// bare frame of an empty host. All three must allocate nothing once warm.
/// </summary>
[MemoryDiagnoser]
public class DebugPanelFrameBenchmarks
{
    private const double Frame = 1.0 / 60;

    private GameHost _bare = null!;
    private GameHost _closed = null!;
    private GameHost _open = null!;
    private IDisposable _mainThread = null!;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);

        // Work posted back to the main thread runs in the frames, as in the game; inline work reads the
        // language list at the first pass, so the open tab draws its buttons.
        _mainThread = _bare.Scheduler.Install();
        _closed = WithPanel(open: false);
        _open = WithPanel(open: true);
        for (var i = 0; i < 300; i++)
        {
            _bare.RunFrame(Frame);
            _closed.RunFrame(Frame);
            _open.RunFrame(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _mainThread.Dispose();
        _bare.Dispose();
        _closed.Dispose();
        _open.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame() => _bare.RunFrame(Frame);

    [Benchmark]
    public void PanelClosed() => _closed.RunFrame(Frame);

    [Benchmark]
    public void LanguageTabOpen() => _open.RunFrame(Frame);

    private static GameHost WithPanel(bool open)
    {
        var host = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        var panel = host.Scenes.CreateScene("panel").CreateObject("TestGui").AddComponent<TestGuiComponent>();
        host.RunFrame(Frame);
        if (open)
        {
            panel.EnableTestGUI(true);
            panel.SelectTab(2);
        }

        return host;
    }
}
