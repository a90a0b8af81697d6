/*
 * Resolution choice stored by AmbientOcclusionEffect, which starts at Half.
 */
namespace Veltrand.Engine.Rendering;

public enum AmbientOcclusionResolution
{
    Full = 0,
    Half = 1,
}
