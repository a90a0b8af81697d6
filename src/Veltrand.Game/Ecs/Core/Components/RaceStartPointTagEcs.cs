using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked on the start marker.
/// </summary>
public struct RaceStartPointTagEcs : IComponentData
{
}
