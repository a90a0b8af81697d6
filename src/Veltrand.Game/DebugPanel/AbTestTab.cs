namespace Veltrand.DebugPanel;

/// <summary>"AbTest": an empty group; kept for a panel that places it.</summary>
public sealed class AbTestTab(TestGuiGraphics graphics, TestGuiComponent panel) : ITestGuiTab
{
    public string Label => "AbTest";

    public TestGuiComponent Panel => panel;

    public void Initialize()
    {
    }

    public void Reinitialize()
    {
    }

    public void Draw()
    {
        graphics.Gui.BeginVertical();
        graphics.Gui.EndVertical();
    }

    public void Clear()
    {
    }
}
