using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The suspension impulse of each grounded absorber wheel, along the contact normal at the wheel's mount point:
/// the two-stage spring and the anti-roll term over the step, plus a damper that takes every approach speed beyond
/// 2 m/s and a fraction of the rest. Never pulls the body down. Records the wheel's load in
/// <see cref="SprungForceEcs"/> (0 when the body is not a dynamic body).
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(AxleWheelsSpringDeltaSystem))]
public sealed class SimpleAbsorberSystem : SystemBase
{
    /// <summary>Approach speed (m/s) above which the damper stops all of it.</summary>
    private const float FullDampingSpeed = 2f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<LocalTransform> _locals;
    private ComponentLookup<SpringEcs> _springs;
    private ComponentLookup<SoftSpringEcs> _softSprings;
    private ComponentLookup<ArbEcs> _arbs;
    private ComponentLookup<DampingEcs> _dampings;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<SpringDeltaEcs> _deltas;
    private ComponentLookup<AxleWheelsSpringDeltaEcs> _axleDeltas;
    private ComponentLookup<SprungForceEcs> _loads;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _wheels = Query()
            .WithAll<AbsorberTagEcs, IsOnGroundTagEcs, GroundContactEcs, LocalTransform>()
            .WithAll<SpringEcs, SoftSpringEcs, ArbEcs, DampingEcs>()
            .WithAll<PhysicsBodyRefEcs, SpringDeltaEcs, AxleWheelsSpringDeltaEcs, SprungForceEcs>()
            .Build();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _locals = GetComponentLookup<LocalTransform>();
        _springs = GetComponentLookup<SpringEcs>();
        _softSprings = GetComponentLookup<SoftSpringEcs>();
        _arbs = GetComponentLookup<ArbEcs>();
        _dampings = GetComponentLookup<DampingEcs>();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _deltas = GetComponentLookup<SpringDeltaEcs>();
        _axleDeltas = GetComponentLookup<AxleWheelsSpringDeltaEcs>();
        _loads = GetComponentLookup<SprungForceEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        var dt = Time.DeltaTime;
        foreach (var wheel in _wheels)
        {
            ref var load = ref _loads.GetRefUnchecked(wheel);
            load.Value = 0;
            var body = physics.GetBodyIndex(_bodies.GetRefUnchecked(wheel).Value);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var mount = WheelMath.BodyPoint(physics, body, _locals.GetRefUnchecked(wheel).Position);
            Vector3 normal = _contacts.GetRefUnchecked(wheel).WorldNormal;
            var mass = physics.GetAngularEffectiveMass(body, mount, normal);
            if (MathF.Abs(mass) <= 0.0001f)
            {
                continue;
            }

            var approach = Vector3.Dot(physics.GetLinearVelocity(body, mount), normal);
            var damping = Damping(_dampings.GetRefUnchecked(wheel), mass, approach);
            var spring = Spring(_deltas.GetRefUnchecked(wheel).Value, _springs.GetRefUnchecked(wheel), _softSprings.GetRefUnchecked(wheel))
                + (_axleDeltas.GetRefUnchecked(wheel).Value * _arbs.GetRefUnchecked(wheel).Spring);
            var impulse = MathF.Max((dt * spring) + damping, 0);
            physics.ApplyImpulse(body, normal * impulse, mount);
            load.Value = impulse / dt;
        }
    }

    /// <summary>The damping impulse for the mount's speed <paramref name="c"/> along the normal (negative while approaching).</summary>
    private static float Damping(in DampingEcs damping, float mass, float c)
    {
        var fraction = c > 0 ? damping.Rebound : c < -damping.Threshold ? damping.Fast : damping.Slow;
        fraction = Math.Clamp(fraction, 0f, 1f);
        if (c < 0)
        {
            var a = MathF.Max(c, -FullDampingSpeed);
            return (mass * (a - c)) - (mass * a * fraction);
        }

        return -mass * c * fraction;
    }

    /// <summary>The soft stage over its length, the main spring beyond it.</summary>
    private static float Spring(float compression, in SpringEcs spring, in SoftSpringEcs soft)
    {
        var s = MathF.Min(compression, soft.Length);
        return ((compression - s) * spring.Spring) + (s * soft.Spring);
    }
}
