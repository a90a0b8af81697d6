namespace Veltrand.Engine.Rendering;

/// <summary>How a debug label is drawn: letter height in pixels at a window height of 720, and its colour.</summary>
public sealed class DebugGuiStyle
{
    public static DebugGuiStyle Default { get; } = new();

    public float FontSize { get; init; } = 14f;

    public Color TextColor { get; init; } = Color.White;
}
