using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Grip, curves and peak slip values of the tire.
/// </summary>
public struct TireMaterialEcs : IComponentData
{
    public BlobRef<TireMaterialBlob> Material;
}
