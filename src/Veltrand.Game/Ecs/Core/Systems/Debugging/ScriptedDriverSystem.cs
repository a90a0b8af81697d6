using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A driver for tests and scenes: before the physics group, and after the car mechanics so that it has the last
/// word, it writes what the engine, the brakes and the steering write from pedals: the motor torque of the driven
/// wheels, every wheel's brake torque, the steering angle of the steerable wheels and every wheel's world rotation
/// (its world matrix's rotation, turned about its own up axis by its steering angle). Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(CarMechanicsSystemGroup))]
[UpdateBefore(typeof(PhysicsSystemGroup))]
public sealed class ScriptedDriverSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<ScriptedDriveEcs> _drives;
    private BufferLookup<WheelUnitRefItemEcs> _wheels;
    private ComponentLookup<MotorTorqueEcs> _motors;
    private ComponentLookup<BrakeTorqueEcs> _brakes;
    private ComponentLookup<MaxBrakeForceEcs> _brakeForces;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<SteeringAngleEcs> _steering;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<LocalToWorld> _transforms;

    protected override void OnCreate()
    {
        RequireForUpdate<RaceUnpausedTagEcs>();
        _cars = Query().WithAll<ScriptedDriveEcs, WheelUnitRefItemEcs>().Build();
        _drives = GetComponentLookup<ScriptedDriveEcs>();
        _wheels = GetBufferLookup<WheelUnitRefItemEcs>();
        _motors = GetComponentLookup<MotorTorqueEcs>();
        _brakes = GetComponentLookup<BrakeTorqueEcs>();
        _brakeForces = GetComponentLookup<MaxBrakeForceEcs>();
        _radii = GetComponentLookup<RadiusEcs>();
        _steering = GetComponentLookup<SteeringAngleEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            var drive = _drives.GetRefUnchecked(car);
            var items = _wheels[car].AsSpan();
            for (var i = 0; i < items.Length; i++)
            {
                Drive(items[i].Wheel, drive, i < 32 && (drive.DrivenWheels & (1u << i)) != 0);
            }
        }
    }

    private void Drive(Entity wheel, in ScriptedDriveEcs drive, bool driven)
    {
        if (driven && _motors.HasComponent(wheel))
        {
            _motors.GetRefUnchecked(wheel).Value = drive.MotorTorque;
        }

        if (_brakes.HasComponent(wheel) && _brakeForces.HasComponent(wheel) && _radii.HasComponent(wheel))
        {
            _brakes.GetRefUnchecked(wheel).AbsTorque = Math.Clamp(drive.Brake, 0f, 1f) * _brakeForces.GetRefUnchecked(wheel).Value * _radii.GetRefUnchecked(wheel).Value;
        }

        if (!_rotations.HasComponent(wheel) || !_transforms.HasComponent(wheel))
        {
            return;
        }

        var rotation = _transforms.GetRefUnchecked(wheel).Rotation;
        if (_steering.HasComponent(wheel))
        {
            var angle = drive.SteeringAngle;
            _steering.GetRefUnchecked(wheel).Value = angle;
            rotation *= new Quaternion(0, MathF.Sin(angle / 2), 0, MathF.Cos(angle / 2));
        }

        _rotations.GetRefUnchecked(wheel).Value = rotation;
    }
}
