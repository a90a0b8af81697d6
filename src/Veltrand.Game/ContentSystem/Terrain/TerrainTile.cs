using System.Numerics;

namespace Veltrand.ContentSystem.Terrain;

/// <summary>One authored tile: its corner (x, z) in world space, control index, height-map UV range and heights.</summary>
public sealed class TerrainTile
{
    public Vector3 Origin;

    public uint ControlIndex;

    public Vector4 UVRange;

    public float HeightCorrectedByLod;

    public float HeightMax;

    public InstanceData ToInstance() => new()
    {
        ControlIndex = ControlIndex,
        ObjectToWorld = Matrix4x4.CreateTranslation(Origin),
        UVRange = UVRange,
        HeightCorrectedByLod = HeightCorrectedByLod,
        HeightMax = HeightMax,
    };
}
