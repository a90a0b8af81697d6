/*
 * Carries two colours, which the baker copies unchanged from the skin asset.
 */
using System.Numerics;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>A car's paint, RGBA colours.</summary>
public sealed class CarSkinBlob : IBlobData<CarSkinData>
{
    public Vector4 BaseColor { get; init; }

    public Vector4 ExtColor0 { get; init; }
}
