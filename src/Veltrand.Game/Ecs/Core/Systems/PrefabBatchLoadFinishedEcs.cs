using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Tag on a template batch whose templates are all in.</summary>
public struct PrefabBatchLoadFinishedEcs : IComponentData
{
}
