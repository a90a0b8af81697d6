namespace Veltrand.Engine.UI.Animation;

/// <summary>What a track of a clip moves; the key values use as many components as the property has.</summary>
public enum ClipProperty
{
    /// <summary>The rect transform's anchored position (x, y), canvas units.</summary>
    Position,

    /// <summary>The rect transform's scale (x, y).</summary>
    Scale,

    /// <summary>The rect transform's z rotation (x), degrees.</summary>
    Rotation,

    /// <summary>The canvas group's alpha when the object has one, else its graphic's colour alpha (x).</summary>
    Alpha,

    /// <summary>The graphic's colour (r, g, b, a).</summary>
    Color,
}
