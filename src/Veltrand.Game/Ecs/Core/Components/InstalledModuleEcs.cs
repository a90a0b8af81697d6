using Veltrand.Ecs.Blobs;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// An installed add-on; read by nobody.
/// </summary>
public struct InstalledModuleEcs : IBufferElementData
{
    public BlobRef<AddonBlob> Value;
}
