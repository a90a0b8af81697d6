using Veltrand.CoreGamePlay;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The start marker projected onto the road.
/// </summary>
public struct RaceStartPointEcs : IComponentData
{
    public PosOnSpline Position;
}
