using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On a spawn command: the car's entity-template batch.
/// </summary>
public struct PrefabsBatchRefEcs : IComponentData
{
    public Entity PrefabBatch;
}
