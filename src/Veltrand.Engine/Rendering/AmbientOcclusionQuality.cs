/*
 * Quality steps in ascending order; AmbientOcclusionEffect starts at Medium.
 */
namespace Veltrand.Engine.Rendering;

public enum AmbientOcclusionQuality
{
    Lowest = 0,
    Low = 1,
    Medium = 2,
    High = 3,
    Highest = 4,
}
