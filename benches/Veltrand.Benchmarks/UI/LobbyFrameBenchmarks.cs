using BenchmarkDotNet.Attributes;
using Veltrand.UI.Lobby;
using Veltrand.Engine.Input;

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
    private DeveloperSceneHost _scene = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new DeveloperSceneHost("lobby-screen", _input);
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
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void BareFrame() => _scene.RunBareFrame();

    [Benchmark]
    public void LobbyFrame()
    {
        _input.Next.SetButton(MouseButton.Left, false);
        _scene.RunFrame();
    }

    // The mouse held over the empty middle of the screen, swinging left and right: the camera turns every frame.
    [Benchmark]
    public void DraggingFrame()
    {
        _frame++;
        _input.Next.SetButton(MouseButton.Left, true);
        _input.Next.PointerPosition = new System.Numerics.Vector2((_frame & 1) == 0 ? 600 : 680, 300);
        _scene.RunFrame();
    }
}
