using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On-ground test of the wheel.
/// </summary>
public struct CheckOnGroundEcs : IComponentData
{
    /// <summary>The wheel radius, metres.</summary>
    public float MaxHeight;
}
