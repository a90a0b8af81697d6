/*
 * Pushes a car body down at each wheel that has no ground contact while the body rises there.
 * OnUpdate goes from the wheel to its car's body, measures vertical speed at the wheel's position
 * and answers with an impulse at that point. The share removed is AntiFlyWheelSystem.Fraction, so
 * a change there alters both systems.
 */
using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The wheel flight damping of <see cref="AntiFlyWheelSystem"/> applied in the step's physics world, before the
/// solver, rather than to the velocity the next step starts from. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class AntiFlyWheelSystem2 : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<LocalToWorld> _transforms;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        // Both components are required here because OnUpdate reads them with GetRefUnchecked and
        // makes no presence check of its own.
        _wheels = Query().WithAll<PhysicsBodyRefEcs, LocalToWorld>().WithNone<GroundContactEcs>().Build();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        foreach (var wheel in _wheels)
        {
            var body = physics.GetBodyIndex(_bodies.GetRefUnchecked(wheel).Value);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var point = _transforms.GetRefUnchecked(wheel).Position;
            var rising = physics.GetLinearVelocity(body, point).Y;
            if (rising > 0)
            {
                var effective = physics.GetEffectiveMass(body, point, Vector3.UnitY);
                // With an effective mass of 300 kg and a rise of 2 m/s, the impulse is -0.4 * 300
                // * 2 = -240 N·s, which leaves 1.2 m/s at the point.
                physics.ApplyImpulse(body, new Vector3(0, -AntiFlyWheelSystem.Fraction * effective * rising, 0), point);
            }
        }
    }
}
