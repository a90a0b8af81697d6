using Veltrand.Engine.UI;

namespace Veltrand.Engine.Rendering;

/// <summary>A button or grid cell of a debug interface pass: what it shows and where, in window pixels.</summary>
public readonly record struct DebugGuiControl(string Text, UiRect Rect, bool Enabled);
