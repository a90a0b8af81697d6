using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.Debugging;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The side friction of each grounded side-friction wheel as an impulse at its contact along its axle, against the
/// contact's side velocity, and never more than an eighth of what would stop that side motion in one step.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(DynamicSideForceSystem))]
public sealed class ApplySideFrictionForceSystem : SystemBase
{
    /// <summary>Share of the contact point's side momentum a side impulse may take in one step.</summary>
    public const float MaxImpulseStableF = 0.125f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<SideFrictionForceEcs> _forces;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<ContactWorldLinearVelocityEcs> _velocities;
    private ComponentLookup<WheelImpulsesEcs> _recorded;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _wheels = Query()
            .WithAll<DynamicSideFrictionTagEcs, IsOnGroundTagEcs, SideFrictionForceEcs, PhysicsBodyRefEcs>()
            .WithAll<GroundContactEcs, WorldRotationEcs, ContactWorldLinearVelocityEcs>()
            .Build();
        _forces = GetComponentLookup<SideFrictionForceEcs>();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _velocities = GetComponentLookup<ContactWorldLinearVelocityEcs>();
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
                _recorded.GetRefUnchecked(wheel).Side = Vector3.Zero;
            }

            var body = physics.GetBodyIndex(_bodies.GetRefUnchecked(wheel).Value);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            Vector3 axle = MathUtils.NormVec3.Normalized(Vector3.Transform(Vector3.UnitX, _rotations.GetRefUnchecked(wheel).Value));
            var point = _contacts.GetRefUnchecked(wheel).WorldPoint;
            var mass = physics.GetEffectiveMass(body, point, axle);

            // The contact's velocity from before this step's friction impulses.
            var sideSpeed = Vector3.Dot(axle, _velocities.GetRefUnchecked(wheel).Velocity);
            var limit = mass * MathF.Abs(sideSpeed) * MaxImpulseStableF;
            if (limit < CarConstants.Epsilon)
            {
                continue;
            }

            var impulse = MathF.Min(dt * _forces.GetRefUnchecked(wheel).Value, limit);
            var applied = axle * impulse * -WheelMath.Sign(sideSpeed);
            physics.ApplyImpulse(body, applied, point);
            if (recorded)
            {
                _recorded.GetRefUnchecked(wheel).Side = applied;
            }
        }
    }
}
