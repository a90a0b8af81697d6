using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// Makes the entity a body. With only this and <see cref="Entities.Transforms.LocalTransform"/> it is static;
/// with <see cref="PhysicsVelocity"/> it moves: dynamic when <see cref="PhysicsMass.InverseMass"/> is above 0,
/// kinematic otherwise (or without a <see cref="PhysicsMass"/>). A body is a root entity: its local transform
/// is its world pose (a static body under a parent takes its <see cref="Entities.Transforms.LocalToWorld"/>).
/// </summary>
public struct PhysicsCollider : IComponentData
{
    public BlobHandle<Collider> Value;

    public PhysicsCollider(Collider collider) => Value = new BlobHandle<Collider>(collider);

    public PhysicsCollider(BlobHandle<Collider> collider) => Value = collider;
}
