/*
 * Assembles physics bodies by adding components to a new entity. Each kind begins as a static body
 * with pose, matrix and collider; the dynamic and kinematic kinds then add a mass and a zero
 * velocity, so they start at rest.
 */
using System.Numerics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Engine.Physics;

/// <summary>Builds body entities with the usual components (for code, tests and benchmarks; scene files do the same by data).</summary>
public static class PhysicsEntities
{
    public static Entity CreateStatic(EntityManager entities, Collider collider, Vector3 position, Quaternion? rotation = null)
    {
        var entity = entities.CreateEntity();
        // A null rotation becomes identity, but an explicitly passed all-zero quaternion is stored
        // unchanged.
        entities.AddComponent(entity, LocalTransform.FromPositionRotation(position, rotation ?? Quaternion.Identity));
        // Derived from the transform just stored, so the two agree; with no parent, local and
        // world pose coincide.
        entities.AddComponent(entity, new LocalToWorld(entities.GetComponent<LocalTransform>(entity).ToMatrix()));
        entities.AddComponent(entity, new PhysicsCollider(collider));
        return entity;
    }

    /// <summary>A dynamic body with mass properties from its collider at uniform density.</summary>
    public static Entity CreateDynamic(EntityManager entities, Collider collider, float mass, Vector3 position, Quaternion? rotation = null) =>
        CreateDynamic(entities, collider, PhysicsMass.CreateDynamic(collider, mass), position, rotation);

    /// <summary>
    /// Takes the mass as given, unchecked against the collider, so one computed value can serve
    /// many bodies, as the sample cars do.
    /// </summary>
    public static Entity CreateDynamic(EntityManager entities, Collider collider, PhysicsMass mass, Vector3 position, Quaternion? rotation = null)
    {
        var entity = CreateStatic(entities, collider, position, rotation);
        entities.AddComponent(entity, mass);
        entities.AddComponent(entity, new PhysicsVelocity());
        return entity;
    }

    public static Entity CreateKinematic(EntityManager entities, Collider collider, Vector3 position, Quaternion? rotation = null)
    {
        var entity = CreateStatic(entities, collider, position, rotation);
        // Inverse mass stays 0, which makes PhysicsVelocity.ApplyImpulse return without effect.
        entities.AddComponent(entity, PhysicsMass.CreateKinematic());
        entities.AddComponent(entity, new PhysicsVelocity());
        return entity;
    }
}
