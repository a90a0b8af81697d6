using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The road-plane contact: the wheel's ground ray against the level plane at the height of the nearest road
/// point, for wheels of cars that are bound to the road and at most 1 m beyond its edges. The contact's normal is
/// the car's road normal, not the plane's, so a banked road still pushes along its own normal.
/// </summary>
[UpdateInGroup(typeof(WheelContactDetectionSystemGroup))]
public sealed class RoadSplineContactSystem : SystemBase
{
    /// <summary>How far beyond the ray's end (m) a plane hit still counts.</summary>
    public const float RayCastTolerance = 0.02f;

    private const float RoadEdgeMargin = 1.0f;

    // Eight times the smallest positive single: below this the ray runs parallel to the plane.
    private const float ParallelLimit = 8 * float.Epsilon;

    private EntityQuery _wheels = null!;
    private ComponentLookup<GroundRaycastEcs> _rays;
    private ComponentLookup<RoadSplineContactEcs> _contacts;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<RoadBoundEcs> _bounds;

    protected override void OnCreate()
    {
        RequireForUpdate<RoadEcs>();
        _wheels = Query().WithAll<GroundRaycastEcs, WheelUnitEcs, LocalToWorld>().WithPresent<RoadSplineContactEcs>().Build();
        _rays = GetComponentLookup<GroundRaycastEcs>();
        _contacts = GetComponentLookup<RoadSplineContactEcs>();
        _units = GetComponentLookup<WheelUnitEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _bounds = GetComponentLookup<RoadBoundEcs>();
    }

    protected override void OnUpdate()
    {
        var road = EntityManager.GetSingleton<RoadEcs>().RoadBlob;
        if (!road.IsCreated)
        {
            return;
        }

        var blob = road.Value;
        foreach (var wheel in _wheels)
        {
            _contacts.SetEnabled(wheel, false);
            var car = _units.GetRefUnchecked(wheel).Car;
            if (!_bounds.TryGet(car, out var bound)
                || bound.LaneShift < -RoadEdgeMargin - bound.LeftExtent
                || bound.LaneShift > bound.RightExtent + RoadEdgeMargin)
            {
                continue;
            }

            ref readonly var transform = ref _transforms.GetRefUnchecked(wheel);
            var p = transform.Position;
            if (blob.GetNearestPoint(p, out var nearest) is null)
            {
                continue;
            }

            ref readonly var ray = ref _rays.GetRefUnchecked(wheel);
            var k = ray.RayUpOffset + CarConstants.GroundRayCatExtUp;
            var origin = p + (transform.Up * k) + (transform.Right * ray.RayRightOffset);
            var down = -transform.Up;
            var length = down.Length();
            var d = length > 0.00001f ? down / length : Vector3.Zero;

            // The level plane through (p.x, h, p.z) with the normal (0, 1, 0).
            var planeNormal = Vector3.UnitY;
            var c = Vector3.Dot(planeNormal, d);
            if (MathF.Abs(c) < ParallelLimit)
            {
                continue;
            }

            var t = (Vector3.Dot(planeNormal, MathUtils.ToLevel(p, nearest.Y)) - Vector3.Dot(planeNormal, origin)) / c;
            if (t <= 0 || t > k + ray.RayLength + RayCastTolerance)
            {
                continue;
            }

            _contacts.SetEnabled(wheel, true);
            ref var contact = ref _contacts.GetRefUnchecked(wheel);
            contact.WorldPoint = origin + (d * t);
            contact.WorldNormal = bound.Normal;
        }
    }
}
