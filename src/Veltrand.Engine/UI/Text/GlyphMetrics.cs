namespace Veltrand.Engine.UI.Text;

/// <summary>One character's advance and outline box in font units.</summary>
public readonly record struct GlyphMetrics(int Advance, GlyphBox Box)
{
    /// <summary>The advance in whole pixels at <paramref name="scale"/>, truncated as the baked atlas truncates it.</summary>
    public int AdvancePixels(float scale) => (int)(Advance * scale);

    /// <summary>
    /// The glyph's bitmap box in whole pixels at <paramref name="scale"/>, y down from the baseline: the box the
    /// atlas bakes, so a quad of this size maps the baked glyph one to one.
    /// </summary>
    public (int X0, int Y0, int X1, int Y1) PixelBox(float scale) => Box.IsEmpty
        ? (0, 0, 0, 0)
        : ((int)MathF.Floor(Box.XMin * scale), (int)MathF.Floor(-Box.YMax * scale), (int)MathF.Ceiling(Box.XMax * scale), (int)MathF.Ceiling(-Box.YMin * scale));
}
