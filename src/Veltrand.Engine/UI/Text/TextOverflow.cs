namespace Veltrand.Engine.UI.Text;

public enum TextOverflow
{
    /// <summary>Lines past the rectangle's bottom are drawn anyway.</summary>
    Overflow,

    /// <summary>Lines that end below the rectangle are not drawn (and take no link hits).</summary>
    Truncate,
}
