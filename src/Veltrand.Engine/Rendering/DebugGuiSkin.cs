/*
 * Supplies the starting styles of debug controls, one mutable style object per kind, created anew
 * for each skin, so a change made in place reaches every control drawn with that object.
 */
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Rendering;

/// <summary>The styles a debug control takes unless it is given one; tools copy them to make their own.</summary>
public sealed class DebugGuiSkin
{
    private static readonly Color Panel = new(0.08f, 0.09f, 0.11f, 0.88f);

    /// <summary>
    /// All three fills are equal, so hovering or pressing leaves the panel's look unchanged.
    /// </summary>
    public DebugGuiStyle Box { get; set; } = new() { Background = Panel, HoverBackground = Panel, ActiveBackground = Panel, Padding = new DebugGuiPadding(4, 4, 4, 4) };

    /// <summary>
    /// No fixed height is set, so the layout height is 14 * 1.25 + 3 + 3 = 23.5 pixels.
    /// </summary>
    public DebugGuiStyle Button { get; set; } = new()
    {
        Background = new Color(0.26f, 0.28f, 0.32f, 0.95f),
        HoverBackground = new Color(0.36f, 0.39f, 0.45f, 0.95f),
        ActiveBackground = new Color(0.2f, 0.45f, 0.75f, 0.95f),
        Padding = new DebugGuiPadding(6, 6, 3, 3),
        Alignment = TextAlignment.Center,
        VerticalAlignment = TextVerticalAlignment.Middle,
        Spacing = 4f,
    };

    public DebugGuiStyle Label { get; set; } = new() { Padding = new DebugGuiPadding(4, 4, 0, 0) };

    public DebugGuiStyle HorizontalSlider { get; set; } = new() { Background = new Color(0.2f, 0.2f, 0.2f, 0.9f), FixedHeight = 12f };

    public DebugGuiStyle HorizontalSliderThumb { get; set; } = new() { Background = new Color(0.7f, 0.7f, 0.7f, 1f), FixedWidth = 12f, FixedHeight = 12f };
}
