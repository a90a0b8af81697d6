using System.Numerics;
using Veltrand.Engine.Physics;

namespace Veltrand.Engine.Tests.Physics;

public class MassPropertiesTests
{
    [Fact]
    public void ABoxGetsTheClosedFormInertiaScaledToItsMass()
    {
        var mass = PhysicsMass.CreateDynamic(Collider.Box(new Vector3(1, 2, 4)), 12);
        // I = m/12 (b² + c²) about each axis.
        Assert.Equal(1 / 12f, mass.InverseMass, 6);
        Assert.True(Vector3.Distance(new Vector3(1 / 20f, 1 / 17f, 1 / 5f), mass.InverseInertia) < 1e-5f, mass.InverseInertia.ToString());
        Assert.Equal(Vector3.Zero, mass.CenterOfMass);
    }

    [Fact]
    public void ACompoundHasItsCentreOfMassBetweenItsPartsAndPrincipalAxesThatDiagonaliseItsInertia()
    {
        var cube = Collider.Box(Vector3.One);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
        var compound = Collider.Compound(
        [
            new ColliderChild(cube, new Vector3(1, 1, 0), turn),
            new ColliderChild(cube, new Vector3(-1, -1, 0), turn),
        ]);
        var mass = PhysicsMass.CreateDynamic(compound, 2);
        Assert.True(mass.CenterOfMass.Length() < 1e-5f);

        // Two unit cubes (1 kg each) on the diagonal x = y, 1.414 m from the centre: about the diagonal axis only
        // their own inertia (2 × 1/6), about the two axes across it the parallel-axis term adds 2 × 1 × 2 = 4.
        var diagonal = Vector3.Normalize(new Vector3(1, 1, 0));
        var principal = new[] { Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ }.Select(a => Vector3.Transform(a, mass.InertiaOrientation)).ToArray();
        var inertia = new[] { mass.InverseInertia.X, mass.InverseInertia.Y, mass.InverseInertia.Z }.Select(i => 1 / i).ToArray();
        var along = Array.FindIndex(principal, a => MathF.Abs(Vector3.Dot(a, diagonal)) > 0.999f);
        Assert.True(along >= 0, string.Join(" ", principal));
        Assert.Equal(2 / 6f, inertia[along], 3);
        Assert.All(Enumerable.Range(0, 3).Where(i => i != along), i => Assert.Equal((2 / 6f) + 4, inertia[i], 3));
    }
}
