using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.UI.Text;

namespace Veltrand.Engine.UI;

/// <summary>
/// What a graphic draws with: corners in the graphic's own units go to the screen through its transform, colours
/// take the alpha of the canvas groups above it, and every quad gets the clip of the masks above it.
/// Handed to <see cref="Graphic.Populate"/>; valid only during that call.
/// </summary>
public sealed class UiPainter
{
    internal UiPainter(UiDrawList list, FontLibrary fonts)
    {
        List = list;
        Fonts = fonts;
    }

    public UiDrawList List { get; }

    public FontLibrary Fonts { get; }

    /// <summary>Own units to screen pixels.</summary>
    public Matrix3x2 Transform { get; internal set; } = Matrix3x2.Identity;

    /// <summary>The product of the canvas groups' alphas above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>Canvas units to screen pixels of the graphic's canvas.</summary>
    public float CanvasScale { get; internal set; } = 1f;

    internal int Clip { get; set; } = -1;

    internal UiStencil Stencil { get; set; }

    /// <summary>A quad with corners bottom-left, top-left, top-right, bottom-right in own units.</summary>
    public void Quad(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color, UiTexture texture)
    {
        if (color.A * Alpha <= 0f)
        {
            return;
        }

        var m = Transform;
        List.Add(new UiQuad
        {
            P0 = Vector2.Transform(p0, m),
            P1 = Vector2.Transform(p1, m),
            P2 = Vector2.Transform(p2, m),
            P3 = Vector2.Transform(p3, m),
            Uv0 = uv0,
            Uv1 = uv1,
            Uv2 = uv2,
            Uv3 = uv3,
            Color = color with { A = color.A * Alpha },
            Texture = texture,
            Clip = Clip,
            Stencil = Stencil,
        });
    }

    /// <summary>An axis-aligned rectangle in own units, sampling <paramref name="uv"/> of the texture.</summary>
    public void Rect(UiRect rect, Color color, UiTexture texture, UiRect uv)
    {
        Quad(
            new Vector2(rect.X, rect.Y), new Vector2(rect.X, rect.YMax), new Vector2(rect.XMax, rect.YMax), new Vector2(rect.XMax, rect.Y),
            new Vector2(uv.X, uv.Y), new Vector2(uv.X, uv.YMax), new Vector2(uv.XMax, uv.YMax), new Vector2(uv.XMax, uv.Y),
            color, texture);
    }

    public void Rect(UiRect rect, Color color) => Rect(rect, color, UiTexture.Solid, new UiRect(0, 0, 1, 1));

    /// <summary>A triangle in own units (a quad whose last corner repeats the third).</summary>
    public void Triangle(Vector2 a, Vector2 b, Vector2 c, Vector2 uvA, Vector2 uvB, Vector2 uvC, Color color, UiTexture texture) =>
        Quad(a, b, c, c, uvA, uvB, uvC, uvC, color, texture);
}
