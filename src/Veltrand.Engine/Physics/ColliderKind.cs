/*
 * Selects which factory builds a collider and which values it reads.
 */
namespace Veltrand.Engine.Physics;

public enum ColliderKind
{
    Box,
    Sphere,
    Capsule,
    ConvexHull,
    Mesh,
    Compound,
}
