using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// This wheel's compression minus its axle partner's.
/// </summary>
public struct AxleWheelsSpringDeltaEcs : IComponentData
{
    /// <summary>Metres.</summary>
    public float Value;
}
