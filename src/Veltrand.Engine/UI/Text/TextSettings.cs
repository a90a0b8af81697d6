using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.UI.Text;

/// <summary>How a text is laid out: size in canvas units, colour, alignment, wrapping, overflow, rich text and line spacing.</summary>
public readonly record struct TextSettings(
    float FontSize,
    Color Color,
    TextAlignment Alignment,
    TextVerticalAlignment VerticalAlignment,
    bool Wrap,
    TextOverflow Overflow,
    bool RichText,
    float LineSpacing);
