using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// A moving body's velocity. <see cref="Linear"/>: m/s, world frame, of the centre of mass. <see cref="Angular"/>:
/// rad/s about the principal axes of the body's mass frame (body rotation × <see cref="PhysicsMass.InertiaOrientation"/>),
/// so a clamp of one component acts about one principal axis. Use <see cref="PhysicsMass"/> helpers to convert.
/// </summary>
public struct PhysicsVelocity : IComponentData
{
    public Vector3 Linear;
    public Vector3 Angular;
}
