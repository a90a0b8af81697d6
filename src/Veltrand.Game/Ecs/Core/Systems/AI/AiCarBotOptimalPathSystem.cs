using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using static Veltrand.Core.MathUtils;

namespace Veltrand.Ecs.Core.Systems.AI;

/// <summary>
/// Measures, for every bot with an enabled move target, where the racing line crosses the road's level
/// cross-section at the target: a level ray from <see cref="MaxRoadExtent"/> metres left of the target along the
/// level right direction, twice that long. The hit's offset from the target (positive right) becomes the bot's
/// <see cref="OptimalLaneShiftEcs"/>; a miss, a hit at or beyond the ray's end, or no enabled target gives 0.
/// Runs only while the racing line exists; without it every value keeps its last.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
[UpdateAfter(typeof(AiCarBotUpdateMoveTargetSystem))]
public sealed class AiCarBotOptimalPathSystem : SystemBase
{
    /// <summary>Metres the probe reaches to either side of the target.</summary>
    public const float MaxRoadExtent = 30f;

    private EntityQuery _withoutTarget = null!;
    private EntityQuery _withTarget = null!;
    private ComponentLookup<OptimalLaneShiftEcs> _shifts;
    private ComponentLookup<AiMoveTargetEcs> _targets;

    protected override void OnCreate()
    {
        _withoutTarget = Query().WithAll<OptimalLaneShiftEcs>().WithNone<AiMoveTargetEcs>().Build();
        _withTarget = Query().WithAll<OptimalLaneShiftEcs, AiMoveTargetEcs>().Build();
        _shifts = GetComponentLookup<OptimalLaneShiftEcs>();
        _targets = GetComponentLookup<AiMoveTargetEcs>();
        RequireForUpdate<OptimalRoadEcs>();
    }

    protected override void OnUpdate()
    {
        var line = EntityManager.GetSingleton<OptimalRoadEcs>().RoadBlob.Value;
        foreach (var bot in _withoutTarget)
        {
            _shifts.GetRefUnchecked(bot).Value = 0f;
        }

        foreach (var bot in _withTarget)
        {
            _shifts.GetRefUnchecked(bot).Value = Measure(line, _targets.GetRefUnchecked(bot));
        }
    }

    /// <summary>The racing line's offset from <paramref name="target"/> along its level right direction; 0 on a miss.</summary>
    public static float Measure(OptimalRoadBlob line, in AiMoveTargetEcs target)
    {
        var level = ToLevel(target.RightPlaneDir, 0f);
        if (!(level.LengthSquared() > 1e-12f))
        {
            // No cross-section to probe along (a target never written): no line found.
            return 0f;
        }

        var right = NormVec3.Normalized(level);
        var origin = ToLevel(target.PositionOnCurve, 0f) - (right * MaxRoadExtent);
        var range = 2f * MaxRoadExtent;
        if (!line.NearestRayIntersection(origin, right, range, out var t, out _, out _) || !(t < range))
        {
            return 0f;
        }

        return Vector3.Dot(right, ToLevel(origin + (right * t) - target.PositionOnCurve, 0f));
    }
}
