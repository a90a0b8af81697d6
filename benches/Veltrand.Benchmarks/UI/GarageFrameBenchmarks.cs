using BenchmarkDotNet.Attributes;
using Veltrand;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.UI.Garage;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One headless frame of "--scene ui-garage" (the lobby scene with the garage over it: six cars, five cards in the
/// row, the summary, the skill bars and the start button) with the pointer moving over the cards and the row still,
/// against the bare frame of an empty host. Neither may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class GarageFrameBenchmarks
{
    private readonly ScriptedInputBackend _input = new();
    private GameHost _bare = null!;
    private GameHost _host = null!;
    private IDisposable? _mainThread;
    private IDisposable? _platform;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new GameHost(new SceneLibrary(null));
        _bare.Scenes.CreateScene("bare");
        var content = DataFolders.FindContentFolder(AppContext.BaseDirectory)!;
        _host = new GameHost(new SceneLibrary(Path.Combine(content, "scenes")), _input, work: BackgroundWork.Inline);
        // The scene's start-up awaits its loads: they resume on the host's frames, as in the program.
        _mainThread = _host.Scheduler.Install();
        SynchronizationContext.SetSynchronizationContext(_host.Scheduler.Context);
        var persistent = Path.Combine(Path.GetTempPath(), "veltrand-garage-bench-" + Environment.ProcessId);
        _platform = CompositionRoot.StartPlatform(_host, new DataFolders(persistent, Path.Combine(persistent, "temp"), content), logToFile: false);
        _host.Scenes.LoadScene("ui-garage");
        for (var i = 0; i < 240; i++)
        {
            BareFrame();
            GarageFrame();
        }

        var garage = _host.Scenes.FindComponent<GarageView>();
        if (garage == null || garage.VisibleCards.Count < 5)
        {
            throw new InvalidOperationException("the garage scene did not come up with its row of cards");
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

    // The mouse up, moving along the row of cards: hovers change, nothing is pressed, the row stands still.
    [Benchmark]
    public void GarageFrame()
    {
        _frame++;
        _input.Next.SetButton(MouseButton.Left, false);
        _input.Next.PointerPosition = new System.Numerics.Vector2(100 + (_frame % 1080), 620);
        _host.RunFrame(1.0 / 60);
    }
}
