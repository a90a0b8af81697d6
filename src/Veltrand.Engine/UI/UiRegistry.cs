using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI.Controls;

namespace Veltrand.Engine.UI;

/// <summary>The live canvases of a scene manager, and the interface system that lays them out (null without one). Main thread only.</summary>
public sealed class UiRegistry
{
    public LiveSet<Canvas> Canvases { get; } = new();

    /// <summary>The live controls, for navigation.</summary>
    public LiveSet<Selectable> Selectables { get; } = new();

    /// <summary>The interface system of this scene manager's host; null when nothing lays the canvases out (bare scene tests).</summary>
    public UiSystem? System { get; internal set; }

    /// <summary>The event system, or null without an interface system.</summary>
    public EventSystem? Events => System?.Events;
}
