using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Gives the start marker its road position (<see cref="RaceStartPointEcs"/>) once the road exists.</summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
[UpdateAfter(typeof(ConstructRoadSystem))]
public sealed class InitStartPointSystem : RoadMarkerSystem<RaceStartPointTagEcs, RaceStartPointEcs>
{
    protected override string MarkerName => "Start";

    protected override RaceStartPointEcs ToComponent(PosOnSpline position) => new() { Position = position };
}
