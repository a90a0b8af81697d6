using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Lateral offset of the racing line at the move target; 0 without a target.
/// </summary>
public struct OptimalLaneShiftEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float Value;
}
