using System.Numerics;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>A plane as a unit normal pointing into the kept side and a distance: a point p is in front when dot(normal, p) + distance ≥ 0.</summary>
public readonly record struct FrustumPlane(Vector3 Normal, float Distance)
{
    /// <summary>The six planes of a view-projection (row-vector form, depth 0..1 or −1..1 alike): left, right, bottom, top, near, far.</summary>
    public static void FromViewProjection(in Matrix4x4 m, Span<FrustumPlane> planes)
    {
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        planes[0] = Make(c4 + c1);
        planes[1] = Make(c4 - c1);
        planes[2] = Make(c4 + c2);
        planes[3] = Make(c4 - c2);
        planes[4] = Make(c3);
        planes[5] = Make(c4 - c3);
    }

    private static FrustumPlane Make(Vector4 p)
    {
        var n = new Vector3(p.X, p.Y, p.Z);
        var length = n.Length();
        return length > 0f ? new FrustumPlane(n / length, p.W / length) : new FrustumPlane(Vector3.UnitY, float.MaxValue);
    }
}
