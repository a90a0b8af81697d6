using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Gives the finish marker its road position (<see cref="RaceFinishPointEcs"/>) once the road exists.</summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
[UpdateAfter(typeof(ConstructRoadSystem))]
public sealed class InitFinishPointSystem : RoadMarkerSystem<RaceFinishPointTagEcs, RaceFinishPointEcs>
{
    protected override string MarkerName => "Finish";

    protected override RaceFinishPointEcs ToComponent(PosOnSpline position) => new() { Position = position };
}
