using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Fraction of linear and angular velocity lost per step (0 to 1). Without it a body is not damped.</summary>
public struct PhysicsDamping : IComponentData
{
    public float Linear;
    public float Angular;
}
