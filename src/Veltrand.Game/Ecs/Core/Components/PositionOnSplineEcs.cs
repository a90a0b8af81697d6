using Veltrand.CoreGamePlay;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Road position of a static road object (a tutorial trigger).
/// </summary>
public struct PositionOnSplineEcs : IComponentData
{
    public PosOnSpline Position;
}
