/*
 * Asserts that a settled interface frame allocates no managed memory while its inputs keep
 * changing.
 */
using System.Numerics;
using Veltrand.Tests.Shared;

namespace Veltrand.Engine.Tests.UI;

public class UiFrameAllocationTests
{
    [Fact]
    public void AFrameOfAWidgetScreenWithAMovingPointerATweenAndARunningFillAllocatesNothing()
    {
        using var stage = new UiStage(1280, 720);
        var fill = WidgetScreen.Build(stage.Root);
        var frame = 0;
        void Step()
        {
            frame++;
            fill.FillAmount = (frame % 100) / 100f;
            stage.Events.SetPointer(0, new Vector2(100 + (frame % 900), 300), pressed: false);
            stage.Frame();
        }

        // Warm-up frames cover a full 100-step fill cycle, so one-off allocations fall before the
        // measurement.
        for (var i = 0; i < 120; i++)
        {
            Step();
        }

        // Guards against a screen that draws little and would pass trivially.
        Assert.True(stage.Ui.DrawList.Count > 500);
        Assert.Equal(0, Allocations.SteadyState(Step));
    }
}
