using System.Numerics;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>An authored tile box (centre and half-sizes, world space).</summary>
public sealed class TerrainTileBounds
{
    public Vector3 Center;

    public Vector3 Extents;
}
