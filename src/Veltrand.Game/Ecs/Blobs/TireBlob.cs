using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>The baked tire: its site, material, size and visual template.</summary>
public sealed class TireBlob : IBlobData<TireData>
{
    public BlobRef<TireSiteBlob> TireSite { get; init; }

    public BlobRef<TireMaterialBlob> Material { get; init; }

    /// <summary>Wheel radius, m.</summary>
    public float Radius { get; init; }

    /// <summary>Tire width, m.</summary>
    public float Width { get; init; }

    /// <summary>Content id of the tire's visual entity template.</summary>
    public UInt128 Prefab { get; init; }
}
