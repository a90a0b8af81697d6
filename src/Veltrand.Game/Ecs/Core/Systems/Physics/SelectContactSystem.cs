using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Chooses each wheel's contact: the road plane where it has one, its height held within
/// <see cref="GameSettingsEcs.RoadSplineClamp"/> of the physics hit when there is one; else the physics hit; else none.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class SelectContactSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<RayCastGroundContactEcs> _rays;
    private ComponentLookup<RoadSplineContactEcs> _roads;

    protected override void OnCreate()
    {
        RequireForUpdate<GameSettingsEcs>();
        _wheels = Query().WithPresent(typeof(GroundContactEcs), typeof(RayCastGroundContactEcs), typeof(RoadSplineContactEcs)).Build();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _rays = GetComponentLookup<RayCastGroundContactEcs>();
        _roads = GetComponentLookup<RoadSplineContactEcs>();
    }

    protected override void OnUpdate()
    {
        var clamp = EntityManager.GetSingleton<GameSettingsEcs>().RoadSplineClamp;
        foreach (var wheel in _wheels)
        {
            var hasRay = _rays.IsEnabled(wheel);
            GroundContactEcs chosen;
            if (_roads.IsEnabled(wheel))
            {
                ref readonly var road = ref _roads.GetRefUnchecked(wheel);
                var point = road.WorldPoint;
                if (hasRay)
                {
                    // The upper bound first, so a band with its minimum above its maximum gives the minimum.
                    var rayHeight = _rays.GetRefUnchecked(wheel).WorldPoint.Y;
                    point.Y = MathF.Max(MathF.Min(point.Y, rayHeight + clamp.Max), rayHeight + clamp.Min);
                }

                chosen = new GroundContactEcs
                {
                    WorldPoint = point,
                    WorldNormal = road.WorldNormal,
                    Clamped = !MathUtils.Approximately(point.Y, road.WorldPoint.Y),
                    Road = true,
                };
            }
            else if (hasRay)
            {
                ref readonly var ray = ref _rays.GetRefUnchecked(wheel);
                chosen = new GroundContactEcs { WorldPoint = ray.WorldPoint, WorldNormal = ray.WorldNormal };
            }
            else
            {
                _contacts.SetEnabled(wheel, false);
                continue;
            }

            _contacts.SetEnabled(wheel, true);
            _contacts.GetRefUnchecked(wheel) = chosen;
        }
    }
}
