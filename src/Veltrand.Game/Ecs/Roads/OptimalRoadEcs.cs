using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Roads;

/// <summary>On the road entity once the racing line is built; the bots read it.</summary>
public struct OptimalRoadEcs : IComponentData
{
    public BlobHandle<OptimalRoadBlob> RoadBlob;
}
