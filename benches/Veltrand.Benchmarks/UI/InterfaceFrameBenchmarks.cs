using System.Numerics;
using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.UI;
using Veltrand.Tests.Shared;

namespace Veltrand.Benchmarks.UI;

/// <summary>
/// One headless frame of a screen of about 250 widgets with a pointer moving over it, a looping tween and a radial
/// fill running (events, layout, hit tests and the draw list), against the bare frame of an empty host. Neither may
/// allocate once warm.
/// </summary>
[MemoryDiagnoser]
public class InterfaceFrameBenchmarks
{
    private GameHost _bare = null!;
    private GameHost _host = null!;
    private Image _fill = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _bare = new GameHost(new SceneLibrary(null));
        _bare.Scenes.CreateScene("bare");
        _host = new GameHost(new SceneLibrary(null));
        _host.Ui.Events.UseMouse = false;
        _host.Scenes.CreateScene("ui");
        var root = _host.Scenes.CreateObject("Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        _fill = WidgetScreen.Build(root);
        for (var i = 0; i < 120; i++)
        {
            BareFrame();
            WidgetScreenFrame();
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
    public void WidgetScreenFrame()
    {
        _frame++;
        _fill.FillAmount = (_frame % 100) / 100f;
        _host.Ui.Events.SetPointer(0, new Vector2(100 + (_frame % 900), 300), pressed: false);
        _host.RunFrame(1.0 / 60);
    }
}
