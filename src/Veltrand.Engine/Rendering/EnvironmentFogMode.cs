namespace Veltrand.Engine.Rendering;

/// <summary>How fog thickens with distance.</summary>
public enum EnvironmentFogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
