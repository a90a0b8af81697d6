namespace Veltrand.Engine.Rendering;

/// <summary>How finely soft shadow edges are filtered.</summary>
public enum SoftShadowQuality
{
    UsePipelineSettings = 0,
    Low = 1,
    Medium = 2,
    High = 3,
}
