using System.Numerics;

namespace Veltrand.Ecs.Blobs;

/// <summary>A car's paint, RGBA colours.</summary>
public sealed class CarSkinBlob : IBlobData
{
    public Vector4 BaseColor { get; init; }

    public Vector4 ExtColor0 { get; init; }
}
