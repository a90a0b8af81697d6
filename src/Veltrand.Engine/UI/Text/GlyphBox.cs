namespace Veltrand.Engine.UI.Text;

/// <summary>A glyph's outline box in font units, y up from the baseline; all zero for a glyph without outline (a space).</summary>
public readonly record struct GlyphBox(int XMin, int YMin, int XMax, int YMax)
{
    public bool IsEmpty => XMax <= XMin || YMax <= YMin;
}
