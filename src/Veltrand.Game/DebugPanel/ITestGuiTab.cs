namespace Veltrand.DebugPanel;

/// <summary>A tab of the developer panel: made once with the panel's styles, drawn every pass while selected.</summary>
public interface ITestGuiTab
{
    string Label { get; }

    /// <summary>Once, when the panel creates its tabs.</summary>
    void Initialize();

    /// <summary>When the tab becomes the selected one.</summary>
    void Reinitialize();

    /// <summary>Every pass of the debug interface while the tab is selected and the panel open.</summary>
    void Draw();

    /// <summary>When another tab is selected.</summary>
    void Clear();
}
