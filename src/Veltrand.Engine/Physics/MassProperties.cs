/*
 * Works out mass properties by summing the mass, weighted centre and inertia of the collider's
 * Jitter2 shapes. The sums are moved to the common centre of mass, scaled to the requested mass
 * and diagonalised, so the shapes' own density cancels out.
 */
using System.Numerics;

namespace Veltrand.Engine.Physics;

/// <summary>Mass, centre of mass and principal inertia of a collider at uniform density.</summary>
internal static class MassProperties
{
    public static PhysicsMass Compute(Collider collider, float mass)
    {
        // Looking one level down is enough, because Collider.Compound refuses nested compounds.
        if (collider.Kind == ColliderKind.Mesh || collider.Children.Any(c => c.Collider.Kind == ColliderKind.Mesh))
        {
            throw new ArgumentException("A triangle mesh has no volume; give a dynamic body another collider or explicit mass properties.", nameof(collider));
        }

        // No shift here: the parallel axis step below needs the inertias taken about the body's
        // origin.
        var shapes = JitterShapes.Create(collider, Vector3.Zero);
        double totalMass = 0;
        var weighted = Vector3.Zero;
        var originInertia = default(SymmetricMatrix);
        foreach (var shape in shapes)
        {
            shape.CalculateMassInertia(out var inertia, out var com, out var shapeMass);
            totalMass += shapeMass;
            weighted += com.ToNumerics() * shapeMass;
            originInertia += inertia.ToNumerics();
        }

        var m = (float)totalMass;
        var center = weighted / m;
        // Parallel axis theorem: from the origin to the centre of mass.
        var c = center;
        var shiftTerm = new SymmetricMatrix(
            (c.Y * c.Y) + (c.Z * c.Z), -c.X * c.Y, -c.X * c.Z,
            (c.X * c.X) + (c.Z * c.Z), -c.Y * c.Z,
            (c.X * c.X) + (c.Y * c.Y));
        // The shift uses the summed mass m, so it must come before scaling; if m is 8 and the
        // requested mass 4, the inertia is halved.
        var comInertia = (originInertia + (shiftTerm * -m)) * (mass / m);
        var (principal, rotation) = comInertia.Diagonalize();
        return new PhysicsMass
        {
            InverseMass = 1 / mass,
            InverseInertia = new Vector3(Inverse(principal.X), Inverse(principal.Y), Inverse(principal.Z)),
            CenterOfMass = center,
            InertiaOrientation = rotation,
        };
    }

    /// <summary>
    /// A vanishing moment gives 0, which means no turning about that axis, instead of a huge or
    /// infinite inverse.
    /// </summary>
    private static float Inverse(float value) => value > 1e-12f ? 1 / value : 0;
}
