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
    public PhysicsMass Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            _hasInverseInertia = false;
        }
    }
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

    private PhysicsMass _mass;

    // The world inverse inertia for the orientation it was made at: the wheel impulses of a step ask for it
    // dozens of times while the body has not turned.
    private SymmetricMatrix _inverseInertia;
    private Quaternion _inverseInertiaOrientation;
    private bool _hasInverseInertia;

    /// <summary>The inverse inertia in the world frame at the body's current orientation.</summary>
    public SymmetricMatrix WorldInverseInertia()
    {
        var orientation = RigidBody.Orientation.ToNumerics();
        if (!_hasInverseInertia || !SameBits(orientation, _inverseInertiaOrientation))
        {
            _inverseInertia = SymmetricMatrix.FromPrincipal(_mass.InverseInertia, _mass.MassFrameRotation(orientation));
            _inverseInertiaOrientation = orientation;
            _hasInverseInertia = true;
        }

        return _inverseInertia;
    }

    // Bit for bit, so a signed zero or a NaN never reuses a matrix made from other bits.
    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);
}
