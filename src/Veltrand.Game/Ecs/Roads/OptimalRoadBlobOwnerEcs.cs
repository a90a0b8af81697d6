using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Roads;

/// <summary>Marks who owns the racing line's blob until <c>OptimalRoadBlobSystem</c> releases it.</summary>
public struct OptimalRoadBlobOwnerEcs : IComponentData
{
    public BlobHandle<OptimalRoadBlob> RoadBlob;
}
