using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Baked tag: the entity wants a PositionOnSplineEcs.
/// </summary>
public struct RequestPositionOnSplineEcs : IComponentData
{
}
