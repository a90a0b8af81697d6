namespace Veltrand.DebugPanel;

/// <summary>"Fuel": two buttons that do nothing yet; the tab cannot be placed, its steps fail when called.</summary>
public sealed class FuelTab(TestGuiGraphics graphics) : ITestGuiTab
{
    public string Label => "Fuel";

    public void Initialize() => throw new NotImplementedException("FuelTab.Initialize");

    public void Reinitialize() => throw new NotImplementedException("FuelTab.Reinitialize");

    public void Draw()
    {
        graphics.Gui.Button("Add one", graphics.TabButtonStyle, 350);
        graphics.Gui.Button("To Full", graphics.TabButtonStyle, 350);
    }

    public void Clear() => throw new NotImplementedException("FuelTab.Clear");
}
