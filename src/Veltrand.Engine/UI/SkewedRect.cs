using System.Numerics;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>One slanted quadrilateral over the rectangle: the bottom edge shifted by (-skew x, -skew y), the top by (+skew x, +skew y).</summary>
public sealed class SkewedRect : Graphic
{
    [SerializeField]
    public float SkewX { get; set; }

    [SerializeField]
    public float SkewY { get; set; }

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        var (x, y, w, h) = (rect.X, rect.Y, rect.Width, rect.Height);
        var (sx, sy) = (SkewX, SkewY);
        painter.Quad(
            new Vector2(x - sx, y - sy), new Vector2(x + sx, y + h - sy), new Vector2(x + w + sx, y + h + sy), new Vector2(x + w - sx, y + sy),
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0),
            DrawColor,
            UiTexture.Solid);
    }
}
