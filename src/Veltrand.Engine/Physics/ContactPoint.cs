using System.Numerics;
using Veltrand.Engine.Entities;

namespace Veltrand.Engine.Physics;

/// <summary>
/// A contact found in the step, before the solver sees it. Hooks may move the points, turn the normal or set
/// <see cref="Disabled"/>. World frame; the solver pushes B along <see cref="Normal"/> and A against it.
/// </summary>
public struct ContactPoint
{
    public Entity EntityA;
    public Entity EntityB;
    public Vector3 PointA;
    public Vector3 PointB;
    public Vector3 Normal;
    public float Penetration;
    public byte CustomTagsA;
    public byte CustomTagsB;
    public bool Disabled;
}
