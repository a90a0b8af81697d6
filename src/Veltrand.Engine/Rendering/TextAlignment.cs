namespace Veltrand.Engine.Rendering;

/// <summary>Which point of a text line sits at its position.</summary>
public enum TextAlignment
{
    Left,
    Center,
    Right,
}
