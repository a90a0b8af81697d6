using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Suspension damping; the three dampings are fractions clamped to 0..1 by the reader.
/// </summary>
public struct DampingEcs : IComponentData
{
    /// <summary>While compressing slower than Threshold.</summary>
    public float Slow;

    /// <summary>While compressing faster.</summary>
    public float Fast;

    /// <summary>While extending.</summary>
    public float Rebound;

    /// <summary>Compression speed between slow and fast, m/s.</summary>
    public float Threshold;
}
