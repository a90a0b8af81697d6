using System.Runtime.InteropServices;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>A terrain texture layer as the terrain shader reads it ("LayerDataBuffer", 8 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct LayerData
{
    public float Tiling;

    public float NormalStrength;
}
