using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The wheel has no spin inertia of its own: its slip ratio (percent, within ±30) is integrated from the torque
/// imbalance, and its spin follows from the slip and the contact point's forward speed. Last of the wheel chain,
/// so every earlier reader in a step sees the previous step's slip and spin. Wheels in the air too, with the
/// contact velocity of their last step on the ground.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(ResultWheelTorqueSystem))]
[UpdateAfter(typeof(ApplyWheelForwardForcesSystem))]
public sealed class WheelSlipRatioSystem : SystemBase
{
    /// <summary>Bound of the slip ratio in both directions, percent.</summary>
    public const double MaxSlipRate = 30;

    /// <summary>Bound of the torque-driven change per step, percent.</summary>
    public const double MaxSlipRatioDelta = 1;

    /// <summary>Below this spin (rad/s) a wheel counts as standing.</summary>
    public const float StandingAngularSpeed = 0.05f;

    private const double Gain = 0.02;
    private const double TorqueThreshold = 0.1;
    private const float LowSpeed = 0.1f;
    private const double LockedSlip = -100;

    private EntityQuery _wheels = null!;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;
    private ComponentLookup<AngularSpeedEcs> _spins;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<TorqueEcs> _torques;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<ContactWorldLinearVelocityEcs> _velocities;
    private ComponentLookup<TireMaterialEcs> _materials;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<ForwardWheelSlippageEcs, AngularSpeedEcs, RadiusEcs, TorqueEcs>()
            .WithAll<WorldRotationEcs, ContactWorldLinearVelocityEcs, TireMaterialEcs>()
            .Build();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
        _spins = GetComponentLookup<AngularSpeedEcs>();
        _radii = GetComponentLookup<RadiusEcs>();
        _torques = GetComponentLookup<TorqueEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _velocities = GetComponentLookup<ContactWorldLinearVelocityEcs>();
        _materials = GetComponentLookup<TireMaterialEcs>();
    }

    protected override void OnUpdate()
    {
        double dt = Time.DeltaTime;
        foreach (var wheel in _wheels)
        {
            ref var slip = ref _slips.GetRefUnchecked(wheel);
            ref var spin = ref _spins.GetRefUnchecked(wheel).Value;
            ref readonly var torque = ref _torques.GetRefUnchecked(wheel);
            var v = Vector3.Dot(Vector3.Transform(Vector3.UnitZ, _rotations.GetRefUnchecked(wheel).Value), _velocities.GetRefUnchecked(wheel).Velocity);
            if (Math.Abs(torque.ActiveTorque) > TorqueThreshold)
            {
                Integrate(ref slip, torque, v, spin, dt, wheel);
            }
            else
            {
                // Without torque the slip relaxes at once, in proportion to what is left of it.
                slip.SlipRatio = slip.SlipRatio * Math.Abs(torque.ActiveTorque) / TorqueThreshold;
            }

            var slipSpeed = slip.SlipRatio * v / 100;
            spin = (float)Math.Clamp((slipSpeed + v) / _radii.GetRefUnchecked(wheel).Value, -CarConstants.WheelMaxAngVel, CarConstants.WheelMaxAngVel);
            slip.SlipSpeed = (float)slipSpeed;
        }
    }

    private void Integrate(ref ForwardWheelSlippageEcs slip, in TorqueEcs torque, float v, float previousSpin, double dt, Entity wheel)
    {
        var travel = v < 0 ? -1d : 1d;
        var delta = Math.Clamp(torque.TorqueImbalance * dt * Gain, -MaxSlipRatioDelta, MaxSlipRatioDelta);
        if (torque.Braking)
        {
            // A braked wheel only heads for the lock, against the direction of travel, and never past it.
            var toLock = (LockedSlip * travel) - slip.SlipRatio;
            delta = toLock > 0 ? Math.Min(Math.Max(delta, 0), toLock) : Math.Max(Math.Min(delta, 0), toLock);
            if (MathF.Abs(v) < LowSpeed)
            {
                delta = (WheelMath.Sign(v) * (MathF.Abs(v) / -LowSpeed) * 100f) - slip.SlipRatio;
            }
        }
        else if (WheelMath.Sign(slip.SlipRatio) != WheelMath.Sign(torque.ActiveTorque) && MathF.Abs(previousSpin) < StandingAngularSpeed)
        {
            // A standing wheel whose slip points against the torque starts again from no slip.
            slip.SlipRatio = 0;
        }

        // A change that reverses the previous one is at most half as large, so the slip does not oscillate.
        if (slip.LastDelta != 0 && WheelMath.Sign(delta) != WheelMath.Sign(slip.LastDelta))
        {
            delta = WheelMath.Sign(delta) * Math.Min(Math.Abs(delta), Math.Abs(slip.LastDelta) / 2);
        }

        var old = slip.SlipRatio;
        var next = Math.Clamp(old + delta, -MaxSlipRate, MaxSlipRate);
        slip.LastDelta = next - old;
        slip.SlipRatio = Snap(old, next, wheel);
    }

    /// <summary>A step that strictly crosses −peak, 0 or +peak (checked in that order) stops there.</summary>
    private double Snap(double old, double next, Entity wheel)
    {
        var lo = Math.Min(old, next);
        var hi = Math.Max(old, next);
        var material = WheelMath.Resolve(_materials.GetRefUnchecked(wheel).Material);
        var peak = material?.PeakSlipRatio ?? 0;
        if (lo < -peak && -peak < hi)
        {
            return -peak;
        }

        if (lo < 0 && 0 < hi)
        {
            return 0;
        }

        return lo < peak && peak < hi ? peak : next;
    }
}
