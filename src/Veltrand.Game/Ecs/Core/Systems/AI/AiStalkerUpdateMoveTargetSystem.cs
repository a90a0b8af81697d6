using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// Gives every stalker bot (road end not reached) a move target at the road position of the foremost other
/// road-bound object, the one just behind it when it leads itself, with the road's full widths. A stalker alone
/// in the road order keeps the target it had; before the race the order is empty, so stalkers wait on a
/// disabled target.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(SortObjectsOnRoadSystem))]
public sealed class AiStalkerUpdateMoveTargetSystem : SystemBase
{
    private EntityQuery _stalkers = null!;
    private ComponentLookup<AiMoveTargetEcs> _targets;

    protected override void OnCreate()
    {
        _stalkers = Query().WithAll<CarBotEcs, StalkerTagEcs>().WithPresent<AiMoveTargetEcs>().WithNone<ReachedRoadEndTagEcs>().Build();
        _targets = GetComponentLookup<AiMoveTargetEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<BotSettingsEcs>();
        RequireForUpdate<SortedObjectsOnRoadEcs>();
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        var sorted = EntityManager.GetSingleton<SortedObjectsOnRoadEcs>();
        var entities = sorted.SortedObjectEntities;
        foreach (var stalker in _stalkers)
        {
            var chased = -1;
            for (var i = 0; i < entities.Count; i++)
            {
                if (entities[i] != stalker)
                {
                    chased = i;
                }
            }

            if (chased < 0)
            {
                continue;
            }

            var frame = road.EvaluateFrameOnCurve(sorted.SortedObjects[chased].PosOnRoad.Distance);
            _targets.GetRefUnchecked(stalker) = new AiMoveTargetEcs
            {
                CurvePoint = default,
                PositionOnCurve = frame.Position,
                LanePlaneDir = frame.Dir,
                RightPlaneDir = frame.RightDir,
                RightExtent = frame.RightExtent,
                LeftExtent = frame.LeftExtent,
            };
            _targets.SetEnabled(stalker, true);
        }
    }
}
