using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// Mass properties in the body's frame: inverse mass (0: kinematic), inverse inertia about the principal axes,
/// the centre of mass and the rotation from the body's frame to the principal axes.
/// </summary>
public struct PhysicsMass : IComponentData
{
    public float InverseMass;
    public Vector3 InverseInertia;
    public Vector3 CenterOfMass;
    public Quaternion InertiaOrientation;

    public readonly float Mass => InverseMass > 0 ? 1 / InverseMass : float.PositiveInfinity;

    public readonly bool IsKinematic => InverseMass == 0;

    /// <summary>Mass properties of <paramref name="collider"/> at uniform density, scaled to <paramref name="mass"/> kg.</summary>
    public static PhysicsMass CreateDynamic(Collider collider, float mass)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(mass);
        return MassProperties.Compute(collider, mass);
    }

    /// <summary>Mass properties given directly: principal inertia (kg·m²) in the body's frame, axes aligned with it.</summary>
    public static PhysicsMass CreateDynamic(float mass, Vector3 inertia, Vector3 centerOfMass) => new()
    {
        InverseMass = 1 / mass,
        InverseInertia = new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z)),
        CenterOfMass = centerOfMass,
        InertiaOrientation = Quaternion.Identity,
    };

    public static PhysicsMass CreateKinematic(Vector3 centerOfMass = default) => new() { CenterOfMass = centerOfMass, InertiaOrientation = Quaternion.Identity };

    /// <summary>The centre of mass in the world for a body whose origin is at <paramref name="position"/>.</summary>
    public readonly Vector3 GetCenterOfMassWorld(Vector3 position, Quaternion bodyRotation) =>
        position + Vector3.Transform(CenterOfMass, bodyRotation);

    /// <summary>
    /// The mass that an impulse along <paramref name="direction"/> at <paramref name="worldPoint"/> meets, for a body
    /// whose origin is at <paramref name="position"/>: 1 / (1/m + (r × d) · I⁻¹ (r × d)) with d normalised and r from
    /// the centre of mass. 0 for a body without inverse mass and for a zero direction.
    /// </summary>
    public readonly float GetEffectiveMass(Vector3 position, Quaternion bodyRotation, Vector3 worldPoint, Vector3 direction)
    {
        if (InverseMass == 0 || direction == Vector3.Zero)
        {
            return 0;
        }

        var lever = AngularFromWorld(Vector3.Cross(worldPoint - GetCenterOfMassWorld(position, bodyRotation), Vector3.Normalize(direction)), bodyRotation);
        var inverse = InverseMass + Vector3.Dot(lever * InverseInertia, lever);
        return inverse > 0 ? 1 / inverse : 0;
    }

    /// <summary>Rotation of the mass frame in the world for a body at <paramref name="bodyRotation"/>.</summary>
    public readonly Quaternion MassFrameRotation(Quaternion bodyRotation) => Quaternion.Normalize(bodyRotation * NormalizedInertiaOrientation);

    /// <summary>An angular velocity about the principal axes turned into the world frame.</summary>
    public readonly Vector3 AngularToWorld(Vector3 angularInMassFrame, Quaternion bodyRotation) =>
        Vector3.Transform(angularInMassFrame, MassFrameRotation(bodyRotation));

    /// <summary>A world angular velocity turned into components about the principal axes.</summary>
    public readonly Vector3 AngularFromWorld(Vector3 worldAngular, Quaternion bodyRotation) =>
        Vector3.Transform(worldAngular, Quaternion.Conjugate(MassFrameRotation(bodyRotation)));

    private readonly Quaternion NormalizedInertiaOrientation =>
        InertiaOrientation == default ? Quaternion.Identity : InertiaOrientation;

    private static float Inverse(float value) => value > 0 && float.IsFinite(value) ? 1 / value : 0;
}
