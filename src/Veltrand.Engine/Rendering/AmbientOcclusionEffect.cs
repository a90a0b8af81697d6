using Veltrand.Engine.Scenes;

namespace Veltrand.Engine.Rendering;

/// <summary>Darkens creases and contact points. Kept in the profile; the desktop renderer draws none yet.</summary>
public sealed class AmbientOcclusionEffect
{
    [SerializeField]
    public bool Active { get; set; } = true;

    [SerializeField]
    public AmbientOcclusionQuality Quality { get; set; } = AmbientOcclusionQuality.Medium;

    [SerializeField]
    public AmbientOcclusionResolution Resolution { get; set; } = AmbientOcclusionResolution.Half;
}
