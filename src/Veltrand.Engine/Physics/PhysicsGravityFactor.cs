using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Scales gravity for one dynamic body (0: no gravity). Without it the factor is 1.</summary>
public struct PhysicsGravityFactor : IComponentData
{
    public float Value;
}
