using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The torques about each wheel's axle, in the air too: motor, brake and resistance (against the previous step's
/// spin, not at all on a wheel that does not spin) and the road's reaction to this step's forward friction (against
/// the previous step's slip). The friction term has the opposite sign of the forward impulse, so one force pushes
/// the body one way and the wheel's spin the other.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(DynamicForwardFrictionForceSystem))]
public sealed class ResultWheelTorqueSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<TorqueEcs> _torques;
    private ComponentLookup<MotorTorqueEcs> _motors;
    private ComponentLookup<BrakeTorqueEcs> _brakes;
    private ComponentLookup<ResistanceTorqueEcs> _resistances;
    private ComponentLookup<AngularSpeedEcs> _spins;
    private ComponentLookup<ForwardFrictionForceEcs> _frictions;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<TorqueEcs, MotorTorqueEcs, BrakeTorqueEcs, ResistanceTorqueEcs>()
            .WithAll<AngularSpeedEcs, ForwardFrictionForceEcs, RadiusEcs, ForwardWheelSlippageEcs>()
            .Build();
        _torques = GetComponentLookup<TorqueEcs>();
        _motors = GetComponentLookup<MotorTorqueEcs>();
        _brakes = GetComponentLookup<BrakeTorqueEcs>();
        _resistances = GetComponentLookup<ResistanceTorqueEcs>();
        _spins = GetComponentLookup<AngularSpeedEcs>();
        _frictions = GetComponentLookup<ForwardFrictionForceEcs>();
        _radii = GetComponentLookup<RadiusEcs>();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var motor = _motors.GetRefUnchecked(wheel).Value;
            var resisting = (_brakes.GetRefUnchecked(wheel).AbsTorque + _resistances.GetRefUnchecked(wheel).AbsTorque)
                * -WheelMath.Sign(_spins.GetRefUnchecked(wheel).Value);
            double active = resisting + motor;
            double friction = _frictions.GetRefUnchecked(wheel).Value * _radii.GetRefUnchecked(wheel).Value;
            ref var torque = ref _torques.GetRefUnchecked(wheel);
            torque.TorqueImbalance = active - (WheelMath.Sign(_slips.GetRefUnchecked(wheel).SlipRatio) * friction);
            torque.ActiveTorque = active;
            torque.Braking = WheelMath.Sign(motor) != WheelMath.Sign(resisting) && MathF.Abs(motor) < MathF.Abs(resisting);
        }
    }
}
