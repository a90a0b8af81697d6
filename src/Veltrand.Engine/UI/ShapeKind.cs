namespace Veltrand.Engine.UI;

public enum ShapeKind
{
    /// <summary>A rectangle with round corners of <see cref="ShapeGraphic.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>An ellipse filling the rectangle (a circle in a square).</summary>
    Circle,

    /// <summary>The rim of that ellipse, <see cref="ShapeGraphic.Thickness"/> wide.</summary>
    Ring,
}
