using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Every unpaused frame, eases each wheel unit's displayed centre (<see cref="WheelLocalVisualPositionEcs"/>, in the
/// car body's space) toward where its ground contact puts it: one radius above the contact along the unit's own up
/// axis, never lower than the hanging wheel (radius minus ray length). The ray contact counts before the road-spline
/// one. The ease is <see cref="CarSettingsEcs.ArcadeSuspensionLerp"/> of the distance left, per frame, not per second.
/// Allocates nothing.
/// </summary>
[UpdateInGroup(typeof(CarPresentationSystemGroup))]
public sealed class UpdateDisplayWheelLocalPositionWithContactSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<WheelLocalVisualPositionEcs> _display;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<GroundRaycastEcs> _rays;
    private ComponentLookup<RayCastGroundContactEcs> _rayContacts;
    private ComponentLookup<RoadSplineContactEcs> _splineContacts;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<WheelLocalVisualPositionEcs, LocalToWorld, LocalTransform, RadiusEcs>().WithAll<GroundRaycastEcs>()
            .WithPresent<RayCastGroundContactEcs, RoadSplineContactEcs>().Build();
        _display = GetComponentLookup<WheelLocalVisualPositionEcs>();
        _worlds = GetComponentLookup<LocalToWorld>();
        _locals = GetComponentLookup<LocalTransform>();
        _radii = GetComponentLookup<RadiusEcs>();
        _rays = GetComponentLookup<GroundRaycastEcs>();
        _rayContacts = GetComponentLookup<RayCastGroundContactEcs>();
        _splineContacts = GetComponentLookup<RoadSplineContactEcs>();
        RequireForUpdate<CarSettingsEcs>();
    }

    protected override void OnUpdate()
    {
        var k = EntityManager.GetSingleton<CarSettingsEcs>().ArcadeSuspensionLerp;
        foreach (var wheel in _wheels)
        {
            var radius = _radii.GetRefUnchecked(wheel).Value;
            var offset = radius - _rays.GetRefUnchecked(wheel).RayLength;
            if (_rayContacts.IsEnabled(wheel))
            {
                offset = Lifted(offset, radius, wheel, _rayContacts.GetRefUnchecked(wheel).WorldPoint);
            }
            else if (_splineContacts.IsEnabled(wheel))
            {
                offset = Lifted(offset, radius, wheel, _splineContacts.GetRefUnchecked(wheel).WorldPoint);
            }

            ref readonly var local = ref _locals.GetRefUnchecked(wheel);
            var target = local.Position + Vector3.Transform(new Vector3(0f, offset * local.Scale, 0f), local.Rotation);
            ref var display = ref _display.GetRefUnchecked(wheel).Value;
            display += k * (target - display);
        }
    }

    // The contact's height in the wheel unit's own space, one radius up: the wheel rests on it.
    private float Lifted(float offset, float radius, Entity wheel, Vector3 worldPoint)
    {
        if (!Matrix4x4.Invert(_worlds.GetRefUnchecked(wheel).Value, out var toLocal))
        {
            return offset;
        }

        var candidate = Vector3.Transform(worldPoint, toLocal).Y + radius;
        return float.IsNaN(candidate) ? offset : MathF.Max(offset, candidate);
    }
}
