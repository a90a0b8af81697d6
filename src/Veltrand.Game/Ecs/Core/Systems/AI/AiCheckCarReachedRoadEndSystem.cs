using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// Tags every bot that has come within its profile's reach distance of the road end (strictly less left) and
/// takes the move target of every tagged bot away in the same update, so no later system of the step sees it.
/// The tag stays for the race; the target systems pass tagged bots over, so the target stays off.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(BindCarToRoadSystem)), UpdateAfter(typeof(CheckCarCrossedFinishLineSystem)), UpdateBefore(typeof(RemoveBotsAtRoadEndSystem))]
public sealed class AiCheckCarReachedRoadEndSystem : SystemBase
{
    private EntityQuery _racing = null!;
    private EntityQuery _arrived = null!;
    private ComponentLookup<CarBotEcs> _bots;
    private ComponentLookup<RoadBoundEcs> _bound;

    protected override void OnCreate()
    {
        _racing = Query().WithAll<CarBotEcs, RoadBoundEcs>().WithNone<ReachedRoadEndTagEcs>().Build();
        _arrived = Query().WithAll<CarBotEcs, ReachedRoadEndTagEcs, AiMoveTargetEcs>().Build();
        _bots = GetComponentLookup<CarBotEcs>();
        _bound = GetComponentLookup<RoadBoundEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<BotSettingsEcs>();
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob.Value;
        EntityCommandBuffer? buffer = null;
        foreach (var bot in _racing)
        {
            var profile = _bots.GetRefUnchecked(bot).BotData.ResolveBlob();
            if (!profile.IsCreated)
            {
                continue;
            }

            var remaining = RoadBlob.GetSignedDistance(_bound.GetRefUnchecked(bot).PosOnRoad, road.EndPos);
            if (remaining < profile.Value.ReachDistance)
            {
                buffer ??= World.RentCommandBuffer();
                buffer.AddComponent<ReachedRoadEndTagEcs>(bot);
            }
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }

        _arrived.SetComponentEnabledForAll<AiMoveTargetEcs>(false);
    }
}
