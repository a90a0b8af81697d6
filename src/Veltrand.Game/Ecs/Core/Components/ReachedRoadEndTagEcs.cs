using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A bot came within its profile's reach distance of the road's end.
/// </summary>
public struct ReachedRoadEndTagEcs : IComponentData
{
}
