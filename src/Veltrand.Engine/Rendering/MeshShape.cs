/*
 * Picks which Meshes builder ProceduralMesh.Rebuild calls.
 */
namespace Veltrand.Engine.Rendering;

public enum MeshShape
{
    /// <summary>
    /// Rebuild's fallback arm: undefined values also give a box.
    /// </summary>
    Box,
    Plane,
    Sphere,
    Cylinder,
}
