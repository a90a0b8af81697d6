using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.Rendering;

/// <summary>
/// How a debug control is drawn, in window pixels: letter size, colours, padding, alignment, bold, and a fixed width
/// or height (0: the layout chooses). Copy a skin's style before changing it; a style may change between passes.
/// </summary>
public sealed class DebugGuiStyle
{
    public DebugGuiStyle()
    {
    }

    public DebugGuiStyle(DebugGuiStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        FontSize = other.FontSize;
        Font = other.Font;
        TextColor = other.TextColor;
        Background = other.Background;
        HoverBackground = other.HoverBackground;
        ActiveBackground = other.ActiveBackground;
        Padding = other.Padding;
        Alignment = other.Alignment;
        VerticalAlignment = other.VerticalAlignment;
        Bold = other.Bold;
        FixedWidth = other.FixedWidth;
        FixedHeight = other.FixedHeight;
        Spacing = other.Spacing;
    }

    public static DebugGuiStyle Default { get; } = new();

    /// <summary>Letter size in window pixels.</summary>
    public float FontSize { get; set; } = 14f;

    /// <summary>Name of the interface font; empty for the default one.</summary>
    public string Font { get; set; } = string.Empty;

    public Color TextColor { get; set; } = Color.White;

    /// <summary>Fill behind the control; fully transparent draws none.</summary>
    public Color Background { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Fill while the pointer is over an enabled control.</summary>
    public Color HoverBackground { get; set; } = new(0f, 0f, 0f, 0f);

    /// <summary>Fill while pressed, and of the selected cell of a selection grid.</summary>
    public Color ActiveBackground { get; set; } = new(0f, 0f, 0f, 0f);

    public DebugGuiPadding Padding { get; set; }

    public TextAlignment Alignment { get; set; } = TextAlignment.Left;

    public TextVerticalAlignment VerticalAlignment { get; set; } = TextVerticalAlignment.Top;

    /// <summary>Drawn twice, a pixel apart: no bold face ships with the fonts.</summary>
    public bool Bold { get; set; }

    /// <summary>Width in window pixels; 0 lets the layout choose.</summary>
    public float FixedWidth { get; set; }

    /// <summary>Height in window pixels; 0 takes a line of text and the padding.</summary>
    public float FixedHeight { get; set; }

    /// <summary>Gap below the control in a vertical layout.</summary>
    public float Spacing { get; set; }

    /// <summary>The height a layout gives the control.</summary>
    public float LayoutHeight => FixedHeight > 0f ? FixedHeight : (FontSize * 1.25f) + Padding.Vertical;
}
