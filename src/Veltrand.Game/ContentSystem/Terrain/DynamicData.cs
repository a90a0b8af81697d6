using System.Runtime.InteropServices;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>A drawn tile this frame ("DynamicDataBuffer", 4 bytes): bits 0 to 2 its level, bit 3 set, bits 4 to 31 the tile index.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public struct DynamicData
{
    public uint InFrustumAndLod;

    public static uint Pack(int tile, int level) => ((uint)tile * 16) + 8 + (uint)level;

    public readonly int Level => (int)(InFrustumAndLod & 7);

    public readonly int Tile => (int)(InFrustumAndLod >> 4);
}
