using Veltrand.CoreGamePlay;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Projects the track's markers tagged <typeparamref name="TTag"/> onto the road once: each gets its road
/// position as a <typeparamref name="TPosition"/>. A marker that is not over the road is warned about and
/// takes the road's start.
/// </summary>
public abstract class RoadMarkerSystem<TTag, TPosition> : SystemBase
    where TTag : struct, IComponentData
    where TPosition : struct, IComponentData
{
    private EntityQuery _markers = null!;
    private EntityQuery _roads = null!;

    /// <summary>"Start" or "Finish", for the log lines.</summary>
    protected abstract string MarkerName { get; }

    protected abstract TPosition ToComponent(PosOnSpline position);

    protected override void OnCreate()
    {
        _markers = Query().WithAll<TTag, LocalToWorld>().WithAbsent<TPosition>().Build();
        _roads = Query().WithAll<RoadEcs>().Build();
        RequireForUpdate(_markers);
        RequireForUpdate(_roads);
    }

    protected override void OnUpdate()
    {
        var road = _roads.GetSingleton<RoadEcs>().RoadBlob.Value;
        using var buffer = World.RentCommandBuffer();
        foreach (var marker in _markers)
        {
            var point = EntityManager.GetComponent<LocalToWorld>(marker).Position;
            var position = road.GetNearestPoint(point, out _);
            if (position is null)
            {
                Log.Warning($"{MarkerName} point {point} is not over the road; it is put at the road start");
            }

            var pos = position ?? road.StartPos;
            buffer.AddComponent(marker, ToComponent(pos));
            Log.Info($"{MarkerName} point at {pos}");
        }

        buffer.Playback();
    }
}
