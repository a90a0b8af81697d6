using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>Optional singleton with the step's settings; without it the defaults below hold.</summary>
public struct PhysicsStep : IComponentData
{
    public Vector3 Gravity;
    public int SolverIterations;
    public int RelaxationIterations;
    public int Substeps;

    public static PhysicsStep Default => new() { Gravity = new Vector3(0, -9.81f, 0), SolverIterations = 6, RelaxationIterations = 4, Substeps = 1 };
}
