using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Singleton (managed): the cars in road order and their entities, parallel lists. The lists are kept and
/// refilled, so a race allocates nothing here once they have grown to the field size.
/// </summary>
public sealed class SortedObjectsOnRoadEcs : IComponentData
{
    public List<RoadBoundEcs> SortedObjects { get; } = new(16);

    public List<Entity> SortedObjectEntities { get; } = new(16);
}
