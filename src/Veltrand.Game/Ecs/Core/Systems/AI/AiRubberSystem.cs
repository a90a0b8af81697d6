using Veltrand.Core.Data;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// The rubber band: every step each bot's maximum-speed multiplier follows its road distance to the player's
/// car (to the road start without one), from the ahead set-up for a bot ahead and the behind set-up for a bot
/// level with or behind the player: 1 − w·(1 − far factor) short of the near distance moves to the far factor
/// at the far distance, w read from the set-up's curve. Finished and arrived bots are treated alike.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(BindCarToRoadSystem))]
public sealed class AiRubberSystem : SystemBase
{
    private EntityQuery _players = null!;
    private EntityQuery _bots = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<MaxSpeedMultEcs> _multipliers;

    protected override void OnCreate()
    {
        _players = Query().WithAll<PlayerTagEcs, RoadBoundEcs>().Build();
        _bots = Query().WithAll<CarBotEcs, RoadBoundEcs, MaxSpeedMultEcs>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _multipliers = GetComponentLookup<MaxSpeedMultEcs>();
        RequireForUpdate<BotSettingsEcs>();
        RequireForUpdate<RoadEcs>();
        RequireForUpdate<DataBaseEcs>();
    }

    protected override void OnUpdate()
    {
        var blob = EntityManager.GetSingleton<BotSettingsEcs>().Blob.ResolveBlob();
        if (!blob.IsCreated)
        {
            return;
        }

        var settings = blob.Value;
        var player = default(Veltrand.CoreGamePlay.PosOnSpline);
        foreach (var car in _players)
        {
            player = _bound.GetRefUnchecked(car).PosOnRoad;
            break;
        }

        foreach (var bot in _bots)
        {
            var d = RoadBlob.GetSignedDistance(player, _bound.GetRefUnchecked(bot).PosOnRoad);
            _multipliers.GetRefUnchecked(bot).Value = d > 0f ? Multiplier(settings.AheadRubber, d) : Multiplier(settings.BehindRubber, -d);
        }
    }

    /// <summary>The multiplier of <paramref name="rubber"/> at <paramref name="distance"/> metres from the player.</summary>
    public static float Multiplier(BotSettingsBlob.AiRubber rubber, float distance)
    {
        var t = (distance - rubber.NearDistance) / (rubber.FarDistance - rubber.NearDistance);
        t = float.IsNaN(t) ? 1f : Math.Clamp(t, 0f, 1f);
        var w = rubber.MaxSpeedCurve.Evaluate(t);
        return rubber.FarK + (w * (1f - rubber.FarK));
    }
}
