using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked: flight test height.
/// </summary>
public struct CheckFlyingEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float MinHeight;
}
