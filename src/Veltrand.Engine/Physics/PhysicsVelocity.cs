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

    /// <summary>
    /// Velocity (world frame) of the body's material point at <paramref name="worldPoint"/>, for a body whose origin
    /// is at <paramref name="position"/> turned by <paramref name="rotation"/>: linear + ω × (p − centre of mass), ω
    /// turned into the world. For systems that work on the components after the step rather than on the step's world.
    /// </summary>
    public readonly Vector3 GetLinearVelocity(in PhysicsMass mass, Vector3 position, Quaternion rotation, Vector3 worldPoint) =>
        Linear + Vector3.Cross(mass.AngularToWorld(Angular, rotation), worldPoint - mass.GetCenterOfMassWorld(position, rotation));

    /// <summary>
    /// An impulse (N·s, world frame) at <paramref name="worldPoint"/>: the linear velocity changes by J/m, the angular
    /// velocity by I⁻¹ (r × J) about the principal axes. Nothing for a body without inverse mass.
    /// </summary>
    public void ApplyImpulse(in PhysicsMass mass, Vector3 position, Quaternion rotation, Vector3 impulse, Vector3 worldPoint)
    {
        if (mass.InverseMass == 0)
        {
            return;
        }

        Linear += impulse * mass.InverseMass;
        var torque = Vector3.Cross(worldPoint - mass.GetCenterOfMassWorld(position, rotation), impulse);
        Angular += mass.InverseInertia * mass.AngularFromWorld(torque, rotation);
    }
}
