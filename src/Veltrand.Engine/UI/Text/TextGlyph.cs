using System.Numerics;
using Veltrand.Engine.Rendering;

namespace Veltrand.Engine.UI.Text;

/// <summary>
/// One laid-out character in its element's own units (y up): the corners of its baked bitmap (bottom-left,
/// top-left, top-right, bottom-right; a text effect may move them), the advance cell it takes on its line, its
/// source index, line and link (-1: none). Spaces are kept as invisible glyphs so indices stay continuous.
/// </summary>
public struct TextGlyph
{
    public int CodePoint;
    public int CharIndex;
    public int Line;
    public int Link;
    public int PixelSize;
    public bool Visible;
    public Color Color;
    public UiRect Cell;
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;
}
