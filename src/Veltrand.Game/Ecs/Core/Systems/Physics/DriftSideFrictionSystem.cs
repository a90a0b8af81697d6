using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The drift path's friction: while a car drifts within its largest drift angle, the grounded wheels without a
/// steering angle take <c>DriftFrictionAdd + DriftFrictionMul × c</c> for the side friction c the tire model gave.
/// Last of the tire models. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(TireFrictionSystemGroup), OrderLast = true)]
public sealed class DriftSideFrictionSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SideFrictionEcs> _frictions;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<DriftingEcs> _drifts;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<IsOnGroundTagEcs, DriftingAxleTagEcs, SideFrictionEcs, PhysicsBodyRefEcs>().Build();
        _frictions = GetComponentLookup<SideFrictionEcs>();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _drifts = GetComponentLookup<DriftingEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var car = _bodies.GetRefUnchecked(wheel).Value;
            if (!_drifts.HasComponent(car))
            {
                continue;
            }

            ref readonly var drift = ref _drifts.GetRefUnchecked(car);
            ref var friction = ref _frictions.GetRefUnchecked(wheel);
            var c = friction.Value;
            friction.Value = c + (drift.DriftingFactor * (drift.DriftFrictionAdd + (c * drift.DriftFrictionMul) - c));
        }
    }
}
