/*
 * Measures that the debug panel allocates nothing per frame once warm, both closed and open on
 * each of the tabs 0 to 2.
 */
using Veltrand.DebugPanel;
using Veltrand.Engine.Hosting;
using Veltrand.Engine.Scenes;
using Veltrand.Engine.Tasks;
using Veltrand.Tests.Shared;

namespace Veltrand.Game.Tests.DebugPanel;

public sealed class TestGuiAllocationTests
{
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void AWarmFrameOfThePanelAllocatesNothing(bool open, int tab)
    {
        using var host = new GameHost(new SceneLibrary(null), work: BackgroundWork.Inline);
        using var mainThread = host.Scheduler.Install();
        var panel = host.Scenes.CreateScene("panel").CreateObject("TestGui").AddComponent<TestGuiComponent>();
        host.RunFrame(1.0 / 60);
        panel.EnableTestGUI(open);
        panel.SelectTab(tab);
        // Thirty frames let first-use allocations happen before the measurement starts.
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame(1.0 / 60);
        }

        Assert.Equal(0, Allocations.SteadyState(() => host.RunFrame(1.0 / 60)));
        // Proves that the panel did draw controls; otherwise an empty frame would also pass the
        // zero check.
        Assert.NotEmpty(host.DebugGui.Controls);
    }
}
