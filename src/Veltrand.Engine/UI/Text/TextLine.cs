namespace Veltrand.Engine.UI.Text;

/// <summary>A laid-out line: its glyphs, and its top, height and width in the element's own units.</summary>
public readonly record struct TextLine(int FirstGlyph, int GlyphCount, float Top, float Height, float Width);
