using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Wheel radius from the tire.
/// </summary>
public struct RadiusEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float Value;
}
