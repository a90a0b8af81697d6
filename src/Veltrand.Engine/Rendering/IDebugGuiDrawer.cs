namespace Veltrand.Engine.Rendering;

/// <summary>Something that adds labels to the debug overlay each time it is drawn (<see cref="DebugGui"/>).</summary>
public interface IDebugGuiDrawer
{
    void OnGui(DebugGui gui);
}
