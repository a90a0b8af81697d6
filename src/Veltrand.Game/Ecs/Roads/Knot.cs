using System.Numerics;

namespace Veltrand.Ecs.Roads;

/// <summary>
/// A knot between two road curves. <see cref="PlaneDir"/> is the knot's horizontal forward, the normal of the
/// plane that separates the curves meeting here; the extents are the usable half-widths (m) to each side.
/// </summary>
public struct Knot
{
    public Vector3 Position;
    public Vector3 PlaneDir;
    public Vector3 Normal;
    public float LeftExtent;
    public float RightExtent;
}
