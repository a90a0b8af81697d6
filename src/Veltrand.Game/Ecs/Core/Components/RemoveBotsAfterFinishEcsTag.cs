using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked singleton: bots that reached the road end are removed.
/// </summary>
public struct RemoveBotsAfterFinishEcsTag : IComponentData
{
}
