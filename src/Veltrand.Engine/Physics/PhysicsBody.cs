using System.Numerics;
using Jitter2.Dynamics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// One body of the physics world and the entity it belongs to (the Jitter2 body's tag points back here).
/// Keeps what was last written to or read from Jitter2, so unchanged entity values are not written back and
/// the engine's own state passes through a step untouched.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Entity entity, RigidBody rigidBody)
    {
        Entity = entity;
        RigidBody = rigidBody;
        rigidBody.Tag = this;
    }

    public Entity Entity { get; }

    public RigidBody RigidBody { get; }

    public Collider? Collider;
    public BodyMotion Motion;
    public CollisionFilter Filter;
    public PhysicsMaterial Material;
    public PhysicsMass Mass;
    public PhysicsDamping Damping;
    public float GravityFactor = 1;

    /// <summary>The centre of mass in the body's frame (the Jitter2 origin).</summary>
    public Vector3 CenterOfMass;

    // Entity-side values as last synchronised.
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedLinear;
    public Vector3 SyncedAngular;
    public bool HasSync;

    public int Index;
    public int SeenStamp;
}
