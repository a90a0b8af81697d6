using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Tag of <see cref="PatchBlobRefsSystem"/>: the single-blob entity has been seen.</summary>
public struct PatchedBlobRefEcs : IComponentData
{
}
