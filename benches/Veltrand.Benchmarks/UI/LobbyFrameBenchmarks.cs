using BenchmarkDotNet.Attributes;
using Veltrand;
using Veltrand.UI.Lobby;
using Veltrand.Engine.Application;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Input;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One headless frame of "--scene lobby-screen" (the lobby scene and its screen: the car on the turntable, two offer
/// timers counting, the money panel) with the camera idle, and with a drag turning it every frame, against the bare
/// frame of an empty host. None may allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class LobbyFrameBenchmarks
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
        // The design data, texts and preferences as the program gives a developer scene, over a folder of its own.
        var persistent = Path.Combine(Path.GetTempPath(), "veltrand-lobby-bench-" + Environment.ProcessId);
        _platform = CompositionRoot.StartPlatform(_host, new DataFolders(persistent, Path.Combine(persistent, "temp"), content), logToFile: false);
        _host.Scenes.LoadScene("lobby-screen");
        for (var i = 0; i < 240; i++)
        {
            BareFrame();
            LobbyFrame();
            DraggingFrame();
        }

        for (var i = 0; i < 5; i++)
        {
            DraggingFrame();
        }

        if (LobbyManager.Instance?.CameraMovement is not { IsDragging: true })
        {
            throw new InvalidOperationException($"the lobby scene did not come up ({LobbyManager.Instance != null}), or the drag turns nothing");
        }

        LobbyFrame();
        LobbyFrame();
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
    public void LobbyFrame()
    {
        _input.Next.SetButton(MouseButton.Left, false);
        _host.RunFrame(1.0 / 60);
    }

    // The mouse held over the empty middle of the screen, swinging left and right: the camera turns every frame.
    [Benchmark]
    public void DraggingFrame()
    {
        _frame++;
        _input.Next.SetButton(MouseButton.Left, true);
        _input.Next.PointerPosition = new System.Numerics.Vector2((_frame & 1) == 0 ? 600 : 680, 300);
        _host.RunFrame(1.0 / 60);
    }
}
