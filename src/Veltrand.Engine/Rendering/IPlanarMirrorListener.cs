namespace Veltrand.Engine.Rendering;

/// <summary>Told when a planar mirror goes live or stops (the quality settings size its texture).</summary>
public interface IPlanarMirrorListener
{
    void MirrorEnabled(PlanarMirror mirror);

    void MirrorDisabled(PlanarMirror mirror);
}
