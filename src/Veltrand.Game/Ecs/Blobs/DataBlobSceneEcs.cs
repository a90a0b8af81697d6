using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// The one entity of a data-blob scene before it becomes the data-base entity: which scene's blobs it takes.
/// <see cref="DataBlobSceneSystem"/> fills it in the frame it streams in.
/// </summary>
public struct DataBlobSceneEcs : IComponentData
{
    public UInt128 Scene;
}
