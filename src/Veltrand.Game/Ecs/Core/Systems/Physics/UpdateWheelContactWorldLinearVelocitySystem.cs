using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The car body's velocity at each grounded wheel's contact point, taken before any friction impulse of the step;
/// the slip systems and the side impulse's limit read it.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(SelectContactSystem))]
public sealed class UpdateWheelContactWorldLinearVelocitySystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<GroundContactEcs> _contacts;
    private ComponentLookup<ContactWorldLinearVelocityEcs> _velocities;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _wheels = Query().WithAll<ContactWorldLinearVelocityEcs, PhysicsBodyRefEcs, GroundContactEcs, IsOnGroundTagEcs>().Build();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _contacts = GetComponentLookup<GroundContactEcs>();
        _velocities = GetComponentLookup<ContactWorldLinearVelocityEcs>();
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

            var velocity = physics.GetLinearVelocity(body, _contacts.GetRefUnchecked(wheel).WorldPoint);
            ref var stored = ref _velocities.GetRefUnchecked(wheel);
            stored.Velocity = velocity;

            // A standing point has no direction; it stays "not created" rather than NaN.
            stored.VelocityDir = velocity == Vector3.Zero ? default : MathUtils.NormVec3.Normalized(velocity);
        }
    }
}
