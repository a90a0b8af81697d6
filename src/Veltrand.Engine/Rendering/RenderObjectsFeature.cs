namespace Veltrand.Engine.Rendering;

/// <summary>Draws the objects of <see cref="LayerMask"/> in an extra pass (the rain streaks); off while inactive.</summary>
public sealed class RenderObjectsFeature : RenderFeature
{
    /// <summary>Bit per scene-object layer.</summary>
    public int LayerMask { get; set; }
}
