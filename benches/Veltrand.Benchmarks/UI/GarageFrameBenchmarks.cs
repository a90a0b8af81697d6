using BenchmarkDotNet.Attributes;
using Veltrand.Engine.Input;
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
    private DeveloperSceneHost _scene = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _scene = new DeveloperSceneHost("ui-garage", _input);
        for (var i = 0; i < 240; i++)
        {
            BareFrame();
            GarageFrame();
        }

        var garage = _scene.Host.Scenes.FindComponent<GarageView>();
        if (garage == null || garage.VisibleCards.Count < 5)
        {
            throw new InvalidOperationException("the garage scene did not come up with its row of cards");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _scene.Dispose();

    [Benchmark(Baseline = true)]
    public void BareFrame() => _scene.RunBareFrame();

    // The mouse up, moving along the row of cards: hovers change, nothing is pressed, the row stands still.
    [Benchmark]
    public void GarageFrame()
    {
        _frame++;
        _input.Next.SetButton(MouseButton.Left, false);
        _input.Next.PointerPosition = new System.Numerics.Vector2(100 + (_frame % 1080), 620);
        _scene.RunFrame();
    }
}
