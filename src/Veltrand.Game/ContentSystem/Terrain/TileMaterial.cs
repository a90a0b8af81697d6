using System.Numerics;
using System.Runtime.InteropServices;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>A tile's layer mix ("MaterialsBuffer", 32 bytes): four layer indices and their tilings.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct TileMaterial
{
    public Vector4 Indices;

    public Vector4 Tiling;
}
