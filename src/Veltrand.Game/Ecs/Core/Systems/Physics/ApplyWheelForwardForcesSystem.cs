using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The forward friction of each grounded wheel as an impulse at its contact along its rolling direction, signed by
/// the previous step's slip ratio. A braking wheel never pushes its contact point the way it moves and takes at
/// most a quarter of that point's momentum along the wheel per step, so braking cannot reverse the car.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(ResultWheelTorqueSystem))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class ApplyWheelForwardForcesSystem : SystemBase
{
    /// <summary>Share of the contact point's forward momentum a braking wheel may take in one step.</summary>
    public const float MaxImpulseStableF = 0.25f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<ForwardWheelSlippageEcs> _slips;
    private ComponentLookup<ForwardFrictionForceEcs> _forces;
    private ComponentLookup<TorqueEcs> _torques;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<WheelImpulsesEcs> _recorded;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _wheels = Query()
            .WithAll<IsOnGroundTagEcs, ForwardWheelSlippageEcs, ForwardFrictionForceEcs, TorqueEcs>()
            .WithAll<WorldRotationEcs, GroundContactEcs, PhysicsBodyRefEcs>()
            .Build();
        _slips = GetComponentLookup<ForwardWheelSlippageEcs>();
        _forces = GetComponentLookup<ForwardFrictionForceEcs>();
        _torques = GetComponentLookup<TorqueEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _recorded = GetComponentLookup<WheelImpulsesEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var dt = Time.DeltaTime;
        foreach (var wheel in _wheels)
        {
            var recorded = _recorded.HasComponent(wheel);
            if (recorded)
            {
                _recorded.GetRefUnchecked(wheel).Forward = Vector3.Zero;
            }

            var body = physics.GetBodyIndex(_bodies.GetRefUnchecked(wheel).Value);
            var force = _forces.GetRefUnchecked(wheel).Value;
            if (!physics.IsDynamic(body) || MathF.Abs(force) < CarConstants.Epsilon)
            {
                continue;
            }

            var point = _contacts.GetRefUnchecked(wheel).WorldPoint;
            var forward = Vector3.Transform(Vector3.UnitZ, _rotations.GetRefUnchecked(wheel).Value);
            var impulse = WheelMath.Sign(_slips.GetRefUnchecked(wheel).SlipRatio) * (double)(dt * force);
            if (_torques.GetRefUnchecked(wheel).Braking)
            {
                // The live velocity: it includes every impulse applied to the body so far in this step.
                var momentum = Vector3.Dot(forward, physics.GetLinearVelocity(body, point)) * physics.GetEffectiveMass(body, point, forward);
                double limit = -MaxImpulseStableF * momentum;
                impulse = momentum > 0 ? Math.Max(limit, Math.Min(impulse, 0)) : Math.Max(0, Math.Min(impulse, limit));
            }

            var applied = forward * (float)impulse;
            physics.ApplyImpulse(body, applied, point);
            if (recorded)
            {
                _recorded.GetRefUnchecked(wheel).Forward = applied;
            }
        }
    }
}
