using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Roads;

/// <summary>On the one road entity of a track: its baked road (after the road set-up, the world's measured copy).</summary>
public struct RoadEcs : IComponentData
{
    public BlobHandle<RoadBlob> RoadBlob;
}
