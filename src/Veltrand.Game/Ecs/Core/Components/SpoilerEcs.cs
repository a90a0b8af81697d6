using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's spoiler; only on cars whose blob has one.
/// </summary>
public struct SpoilerEcs : IComponentData
{
    public BlobRef<SpoilerBlob> SpoilerData;
}
