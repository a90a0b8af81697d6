using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Slip angle.
/// </summary>
public struct SlipAngleEcs : IComponentData
{
    /// <summary>Radians, at least 0.</summary>
    public float Value;
}
