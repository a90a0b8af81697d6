using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Baked on the finish marker.
/// </summary>
public struct RaceFinishPointTagEcs : IComponentData
{
}
