using Veltrand.CoreGamePlay;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The finish marker projected onto the road.
/// </summary>
public struct RaceFinishPointEcs : IComponentData
{
    public PosOnSpline Position;
}
