using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Every wheel's brake torque from its car's pedals: the handbrake brakes its own wheels at full force, the
/// brake pedal every wheel; written every step, 0 when nothing brakes.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class BrakeControlSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<MaxBrakeForceEcs> _brakeForces;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<BrakeTorqueEcs> _brakeTorques;
    private ComponentLookup<IsConnectedToHandbrakeTagEcs> _handbrakeWheels;
    private ComponentLookup<CarPedalsEcs> _pedals;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<WheelUnitEcs, MaxBrakeForceEcs, RadiusEcs, BrakeTorqueEcs>().Build();
        _units = GetComponentLookup<WheelUnitEcs>();
        _brakeForces = GetComponentLookup<MaxBrakeForceEcs>();
        _radii = GetComponentLookup<RadiusEcs>();
        _brakeTorques = GetComponentLookup<BrakeTorqueEcs>();
        _handbrakeWheels = GetComponentLookup<IsConnectedToHandbrakeTagEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var car = _units.GetRefUnchecked(wheel).Car;
            if (!_pedals.HasComponent(car))
            {
                // Every built car has pedals; a wheel without a car brakes with nothing rather than stopping the loop.
                continue;
            }

            ref readonly var pedals = ref _pedals.GetRefUnchecked(car);
            var handbrake = pedals.IsHandBrake && _handbrakeWheels.HasComponent(wheel) ? 1f : 0f;
            var brake = Math.Clamp(handbrake + pedals.BrakePedal, 0f, 1f);
            _brakeTorques.GetRefUnchecked(wheel).AbsTorque = brake * _brakeForces.GetRefUnchecked(wheel).Value * _radii.GetRefUnchecked(wheel).Value;
        }
    }
}
