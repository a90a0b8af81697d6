using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>The body index of <paramref name="entity"/> in the current build, or −1.</summary>
    public int GetBodyIndex(Entity entity)
    {
        if ((uint)entity.Index >= (uint)_byEntity.Length)
        {
            return -1;
        }

        var body = _byEntity[entity.Index];
        return body is not null && body.Entity == entity && !_orderDirty ? body.Index : -1;
    }

    public Entity GetEntity(int bodyIndex) => Body(bodyIndex).Entity;

    public BodyMotion GetMotion(int bodyIndex) => Body(bodyIndex).Motion;

    public bool IsDynamic(int bodyIndex) => (uint)bodyIndex < (uint)_bodies.Count && _bodies[bodyIndex].Motion == BodyMotion.Dynamic;

    public bool IsDynamic(Entity entity) => IsDynamic(GetBodyIndex(entity));

    /// <summary>Mass in kg of a dynamic body; 0 for static and kinematic bodies.</summary>
    public float GetMass(int bodyIndex)
    {
        var body = Body(bodyIndex);
        return body.Motion == BodyMotion.Dynamic ? 1 / body.Mass.InverseMass : 0;
    }

    /// <summary>The body's rotation in the world.</summary>
    public Quaternion GetRotation(int bodyIndex) => Body(bodyIndex).RigidBody.Orientation.ToNumerics();

    /// <summary>The body's origin (its entity's position) in the world.</summary>
    public Vector3 GetPosition(int bodyIndex)
    {
        var body = Body(bodyIndex);
        return body.RigidBody.Position.ToNumerics() - Vector3.Transform(body.CenterOfMass, GetRotation(bodyIndex));
    }

    /// <summary>The centre of mass in the world.</summary>
    public Vector3 GetCenterOfMass(int bodyIndex) => Body(bodyIndex).RigidBody.Position.ToNumerics();

    /// <summary>Linear velocity of the centre of mass, world frame.</summary>
    public Vector3 GetLinearVelocity(int bodyIndex) => Body(bodyIndex).RigidBody.Velocity.ToNumerics();

    /// <summary>Angular velocity in the world frame (rad/s).</summary>
    public Vector3 GetAngularVelocity(int bodyIndex) => Body(bodyIndex).RigidBody.AngularVelocity.ToNumerics();

    /// <summary>Velocity of the body's material point at <paramref name="worldPoint"/>: v + ω × (p − c).</summary>
    public Vector3 GetLinearVelocity(int bodyIndex, Vector3 worldPoint)
    {
        var rigid = Body(bodyIndex).RigidBody;
        var arm = worldPoint - rigid.Position.ToNumerics();
        return rigid.Velocity.ToNumerics() + Vector3.Cross(rigid.AngularVelocity.ToNumerics(), arm);
    }

    public void SetLinearVelocity(int bodyIndex, Vector3 linear)
    {
        var body = Body(bodyIndex);
        if (body.Motion != BodyMotion.Static)
        {
            body.RigidBody.Velocity = linear.ToJitter();
        }
    }

    public void SetAngularVelocity(int bodyIndex, Vector3 worldAngular)
    {
        var body = Body(bodyIndex);
        if (body.Motion != BodyMotion.Static)
        {
            body.RigidBody.AngularVelocity = worldAngular.ToJitter();
        }
    }

    /// <summary>
    /// The mass that an impulse along <paramref name="direction"/> at <paramref name="worldPoint"/> meets:
    /// 1 / (1/m + (r × d) · I⁻¹ (r × d)) with d normalised and r from the centre of mass. 0 for non-dynamic bodies.
    /// </summary>
    public float GetEffectiveMass(int bodyIndex, Vector3 worldPoint, Vector3 direction)
    {
        var body = Body(bodyIndex);
        if (body.Motion != BodyMotion.Dynamic || direction == Vector3.Zero)
        {
            return 0;
        }

        var d = Vector3.Normalize(direction);
        var rxd = Vector3.Cross(worldPoint - body.RigidBody.Position.ToNumerics(), d);
        var inverse = body.Mass.InverseMass + Vector3.Dot(rxd, WorldInverseInertia(body).Multiply(rxd));
        return inverse > 0 ? 1 / inverse : 0;
    }

    /// <summary>
    /// The other effective mass, the suspension's: only the lever's direction counts, not the body's mass nor the
    /// lever's length. With r̂ the unit vector from the centre of mass to the point (zero at the centre),
    /// j = r̂ × d̂ and I⁻¹ the principal inverse inertia, it is 1 / (|j|² × (I⁻¹x + I⁻¹y + I⁻¹z)), or 0 when that
    /// inverse is below 0.00001 in magnitude and for non-dynamic bodies.
    /// </summary>
    public float GetAngularEffectiveMass(int bodyIndex, Vector3 worldPoint, Vector3 direction)
    {
        var body = Body(bodyIndex);
        if (body.Motion != BodyMotion.Dynamic || direction == Vector3.Zero)
        {
            return 0;
        }

        var arm = worldPoint - body.RigidBody.Position.ToNumerics();
        var lever = arm == Vector3.Zero ? Vector3.Zero : Vector3.Normalize(arm);
        var j = Vector3.Cross(lever, Vector3.Normalize(direction));
        var inertia = body.Mass.InverseInertia;
        var inverse = j.LengthSquared() * (inertia.X + inertia.Y + inertia.Z);
        return MathF.Abs(inverse) < 0.00001f ? 0 : 1 / inverse;
    }

    /// <summary>An impulse (N·s, world frame) at a world point: changes linear and angular velocity. Ignored for non-dynamic bodies.</summary>
    public void ApplyImpulse(int bodyIndex, Vector3 impulse, Vector3 worldPoint)
    {
        var body = Body(bodyIndex);
        if (body.Motion != BodyMotion.Dynamic)
        {
            return;
        }

        var rigid = body.RigidBody;
        var arm = worldPoint - rigid.Position.ToNumerics();
        rigid.Velocity = (rigid.Velocity.ToNumerics() + (impulse * body.Mass.InverseMass)).ToJitter();
        rigid.AngularVelocity = (rigid.AngularVelocity.ToNumerics() + WorldInverseInertia(body).Multiply(Vector3.Cross(arm, impulse))).ToJitter();
    }

    /// <summary>An impulse through the centre of mass (world frame): changes only linear velocity.</summary>
    public void ApplyLinearImpulse(int bodyIndex, Vector3 impulse)
    {
        var body = Body(bodyIndex);
        if (body.Motion == BodyMotion.Dynamic)
        {
            body.RigidBody.Velocity = (body.RigidBody.Velocity.ToNumerics() + (impulse * body.Mass.InverseMass)).ToJitter();
        }
    }

    /// <summary>An angular impulse (N·m·s, world frame): changes only angular velocity.</summary>
    public void ApplyAngularImpulse(int bodyIndex, Vector3 angularImpulse)
    {
        var body = Body(bodyIndex);
        if (body.Motion == BodyMotion.Dynamic)
        {
            body.RigidBody.AngularVelocity = (body.RigidBody.AngularVelocity.ToNumerics() + WorldInverseInertia(body).Multiply(angularImpulse)).ToJitter();
        }
    }

    /// <summary>The body's mass properties as given by its entity.</summary>
    public PhysicsMass GetMassProperties(int bodyIndex) => Body(bodyIndex).Mass;

    public Collider? GetCollider(int bodyIndex) => Body(bodyIndex).Collider;

    internal Jitter2.Dynamics.RigidBody RigidBodyAt(int bodyIndex) => Body(bodyIndex).RigidBody;

    private static SymmetricMatrix WorldInverseInertia(PhysicsBody body) => body.WorldInverseInertia();

    private PhysicsBody Body(int bodyIndex) =>
        (uint)bodyIndex < (uint)_bodies.Count && !_orderDirty
            ? _bodies[bodyIndex]
            : throw new ArgumentOutOfRangeException(nameof(bodyIndex), bodyIndex, $"No body {bodyIndex} in the current build ({_bodies.Count} bodies).");
}
