/*
 * Goes from each car to the wheels listed in its wheel-unit buffer and writes their
 * SteeringAngleEcs. The demand is worked out once per car, with the speed limit that
 * ReactiveSteeringSystem writes, and is then scaled per wheel.
 * UpdateWorldRotationSteeringAngleSystem is ordered after this system and turns the angles into
 * wheel rotations.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The steering angle of every steerable wheel: the car's demand times the wheel's largest angle and the
/// car's speed limit, the wheel on the outside of the turn scaled by the outer-wheel factor.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class CarSteeringSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SteeringEcs> _steering;
    private ComponentLookup<MaxSteeringFactorEcs> _factors;
    private ComponentLookup<MaxSteeringAngleEcs> _maxAngles;
    private ComponentLookup<SteeringAngleEcs> _angles;
    private ComponentLookup<WheelUnitEcs> _units;
    private BufferLookup<WheelUnitRefItemEcs> _wheelUnits;

    protected override void OnCreate()
    {
        RequireForUpdate<CarSettingsEcs>();
        // PhysicsVelocity only filters here: a car without it is not steered, though its value is
        // not read.
        _cars = Query().WithAll<SteeringEcs, MaxSteeringFactorEcs, PhysicsVelocity, WheelUnitRefItemEcs>().Build();
        _steering = GetComponentLookup<SteeringEcs>();
        _factors = GetComponentLookup<MaxSteeringFactorEcs>();
        _maxAngles = GetComponentLookup<MaxSteeringAngleEcs>();
        _angles = GetComponentLookup<SteeringAngleEcs>();
        _units = GetComponentLookup<WheelUnitEcs>();
        _wheelUnits = GetBufferLookup<WheelUnitRefItemEcs>();
    }

    protected override void OnUpdate()
    {
        var outerMult = EntityManager.GetSingleton<CarSettingsEcs>().OuterWheelSteeringMult;
        foreach (var car in _cars)
        {
            var demand = _steering.GetRefUnchecked(car).Value * _factors.GetRefUnchecked(car).Value;
            foreach (ref readonly var unit in _wheelUnits[car].AsSpan())
            {
                var wheel = unit.Wheel;
                // The car query says nothing about the wheel entities, so their components are
                // tested before the unchecked reads below. A skipped wheel keeps the angle it had.
                if (unit.MaxSteeringAngle == 0f || !_angles.HasComponent(wheel) || !_maxAngles.HasComponent(wheel) || !_units.HasComponent(wheel))
                {
                    continue;
                }

                var angle = demand * _maxAngles.GetRefUnchecked(wheel).Value;
                var rightSided = _units.GetRefUnchecked(wheel).IsRightSided;
                // A positive angle turns right, which puts the left wheel outside. With demand
                // 0.5, largest angle 0.6 and factor 0.8, the right wheel gets 0.3 and the left
                // 0.24.
                if ((!rightSided && angle > 0f) || (rightSided && angle < 0f))
                {
                    angle *= outerMult;
                }

                _angles.GetRefUnchecked(wheel).Value = angle;
            }
        }
    }
}
