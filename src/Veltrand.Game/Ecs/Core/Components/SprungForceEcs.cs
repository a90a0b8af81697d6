using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The wheel's load; kept from the last step while in the air.
/// </summary>
public struct SprungForceEcs : IComponentData
{
    /// <summary>Newtons, at least 0.</summary>
    public float Value;
}
