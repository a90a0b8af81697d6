using System.Numerics;
using System.Runtime.InteropServices;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>
/// One terrain tile as the terrain shader reads it ("InstancesDataBuffer", 92 bytes, no padding): its control
/// index, local-to-world matrix (four columns of four floats), height-map UV range and heights.
/// </summary>
[StructLayout(LayoutKind.Explicit, Size = 92)]
public struct InstanceData
{
    [FieldOffset(0)]
    public uint ControlIndex;

    [FieldOffset(4)]
    public Matrix4x4 ObjectToWorld;

    /// <summary>(u min, v min, u size, v size) of the tile in the height map.</summary>
    [FieldOffset(68)]
    public Vector4 UVRange;

    [FieldOffset(84)]
    public float HeightCorrectedByLod;

    [FieldOffset(88)]
    public float HeightMax;
}
