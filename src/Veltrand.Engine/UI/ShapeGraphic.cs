/*
 * Builds flat shapes out of solid-coloured triangles and quads handed to a painter. Populate picks
 * the shape: Circle and Ring both go through Ellipse, and anything else becomes a rounded
 * rectangle, preceded by a larger one when there is an outline. RoundedRect fills the straight
 * parts with plain rectangles and leaves each round corner to Corner. Nothing is kept between
 * calls; the geometry follows from the rectangle and the properties alone.
 */
using System.Numerics;
using Veltrand.Engine.Rendering;
using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.UI;

/// <summary>
/// A flat shape drawn from triangles: panels, buttons and badges without art. A rounded rectangle may carry an
/// outline of <see cref="OutlineWidth"/> in <see cref="OutlineColor"/> drawn inside its edge.
/// </summary>
public sealed class ShapeGraphic : Graphic
{
    private const int CornerSteps = 8;
    private const int CircleSteps = 48;

    [SerializeField]
    public ShapeKind Shape { get; set; }

    [SerializeField]
    public float CornerRadius { get; set; } = 16f;

    [SerializeField]
    public float Thickness { get; set; } = 8f;

    [SerializeField]
    public float OutlineWidth { get; set; }

    [SerializeField]
    public Color OutlineColor { get; set; } = Color.Black;

    protected internal override void Populate(UiPainter painter, UiRect rect)
    {
        var color = DrawColor;
        switch (Shape)
        {
            case ShapeKind.Circle:
                Ellipse(painter, rect, 0f, color);
                break;
            case ShapeKind.Ring:
                // A Thickness of zero or less makes Ellipse take its filled branch, so the ring
                // comes out as a full disc.
                Ellipse(painter, rect, Thickness, color);
                break;
            default:
                // Half the shorter side is the largest radius at which opposite corners still fit;
                // RoundedRect relies on this and does not check it.
                var radius = Math.Clamp(CornerRadius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
                if (OutlineWidth > 0f)
                {
                    // The outline is a full-size shape that the fill then covers except for a rim,
                    // so it has to be emitted first.
                    RoundedRect(painter, rect, radius, new Color(OutlineColor.R * Tint.R, OutlineColor.G * Tint.G, OutlineColor.B * Tint.B, OutlineColor.A * Tint.A));
                    var w = MathF.Min(OutlineWidth, MathF.Min(rect.Width, rect.Height) * 0.5f);
                    rect = new UiRect(rect.X + w, rect.Y + w, rect.Width - (2 * w), rect.Height - (2 * w));
                    // Shrinking the radius with the rectangle keeps both arcs on the same centres
                    // and the rim even: 100 x 40 with radius 16 and outline 4 gives a 92 x 32 fill
                    // with radius 12.
                    radius = MathF.Max(0f, radius - w);
                }

                RoundedRect(painter, rect, radius, color);
                break;
        }
    }

    /// <summary>The middle cross of the rectangle and a fan at each corner.</summary>
    internal static void RoundedRect(UiPainter painter, UiRect rect, float radius, Color color)
    {
        // An outline as wide as half the shorter side leaves a fill of no width or height, which
        // ends here with only the outline drawn.
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (radius <= 0f)
        {
            painter.Rect(rect, color);
            return;
        }

        // The middle column takes the full height and the side strips only the span between
        // corners, so the pieces meet without overlapping and a translucent colour is not blended
        // twice.
        painter.Rect(new UiRect(rect.X + radius, rect.Y, rect.Width - (2 * radius), rect.Height), color);
        painter.Rect(new UiRect(rect.X, rect.Y + radius, radius, rect.Height - (2 * radius)), color);
        painter.Rect(new UiRect(rect.XMax - radius, rect.Y + radius, radius, rect.Height - (2 * radius)), color);
        Corner(painter, new Vector2(rect.XMax - radius, rect.YMax - radius), radius, 0f, color);
        Corner(painter, new Vector2(rect.X + radius, rect.YMax - radius), radius, MathF.PI * 0.5f, color);
        Corner(painter, new Vector2(rect.X + radius, rect.Y + radius), radius, MathF.PI, color);
        Corner(painter, new Vector2(rect.XMax - radius, rect.Y + radius), radius, MathF.PI * 1.5f, color);
    }

    private static void Corner(UiPainter painter, Vector2 centre, float radius, float from, Color color)
    {
        var previous = centre + (radius * new Vector2(MathF.Cos(from), MathF.Sin(from)));
        for (var i = 1; i <= CornerSteps; i++)
        {
            // Eight steps split the quarter turn into 11.25 degrees each, counter-clockwise from
            // the starting angle.
            var a = from + (MathF.PI * 0.5f * i / CornerSteps);
            var next = centre + (radius * new Vector2(MathF.Cos(a), MathF.Sin(a)));
            painter.Triangle(centre, previous, next, default, default, default, color, UiTexture.Solid);
            previous = next;
        }
    }

    private static void Ellipse(UiPainter painter, UiRect rect, float thickness, Color color)
    {
        var centre = rect.Center;
        var outer = rect.Size * 0.5f;
        // The thickness is taken off each half-axis separately and stops at zero: a 100 x 60
        // rectangle with thickness 8 has outer half-axes 50 and 30, inner 42 and 22.
        var inner = thickness > 0f ? Vector2.Max(Vector2.Zero, outer - new Vector2(thickness)) : Vector2.Zero;
        for (var i = 0; i < CircleSteps; i++)
        {
            var a0 = MathF.Tau * i / CircleSteps;
            var a1 = MathF.Tau * (i + 1) / CircleSteps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            if (thickness <= 0f)
            {
                painter.Triangle(centre, centre + (d0 * outer), centre + (d1 * outer), default, default, default, color, UiTexture.Solid);
            }
            else
            {
                painter.Quad(centre + (d0 * inner), centre + (d0 * outer), centre + (d1 * outer), centre + (d1 * inner), default, default, default, default, color, UiTexture.Solid);
            }
        }
    }
}
