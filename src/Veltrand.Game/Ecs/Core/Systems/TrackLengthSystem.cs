using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Takes the road distance from the start marker to the finish marker as the track length, hands it to the
/// race statistics and records it on the road (<see cref="TrackLengthEcs"/>), once per world. A length that
/// is not positive (a finish at or before the start) is refused with a warning: the statistics keep their
/// value and the system stops. It waits, with one warning, while there is more than one start or finish point.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
[UpdateAfter(typeof(InitStartPointSystem))]
[UpdateAfter(typeof(InitFinishPointSystem))]
public sealed class TrackLengthSystem : SystemBase
{
    private EntityQuery _roads = null!;
    private EntityQuery _starts = null!;
    private EntityQuery _finishes = null!;
    private bool _reportedMarkers;

    protected override void OnCreate()
    {
        this.RequireServicesForUpdate();
        _starts = Query().WithAll<RaceStartPointEcs>().Build();
        _finishes = Query().WithAll<RaceFinishPointEcs>().Build();
        RequireForUpdate(_starts);
        RequireForUpdate(_finishes);
        _roads = Query().WithAll<RoadEcs>().WithAbsent<TrackLengthEcs>().Build();
        RequireForUpdate(_roads);
    }

    protected override void OnUpdate()
    {
        // The length runs from the one start to the one finish; a track with more of either has none.
        var starts = _starts.CalculateEntityCount();
        var finishes = _finishes.CalculateEntityCount();
        if (starts != 1 || finishes != 1)
        {
            if (!_reportedMarkers)
            {
                _reportedMarkers = true;
                Log.Warning($"Track length needs one start and one finish point, not {starts} and {finishes}");
            }

            return;
        }

        var start = EntityManager.GetSingleton<RaceStartPointEcs>().Position;
        var finish = EntityManager.GetSingleton<RaceFinishPointEcs>().Position;
        var length = RoadBlob.GetSignedDistance(start, finish);
        var road = _roads.GetSingletonEntity();
        if (!(length > 0f))
        {
            Log.Warning($"Track length {length} from the start at {start} to the finish at {finish} is not positive; it is not used");
            Enabled = false;
            return;
        }

        this.GetService<RaceStats>()!.TrackLength = length;
        EntityManager.AddComponent(road, new TrackLengthEcs { Value = length });
    }
}
