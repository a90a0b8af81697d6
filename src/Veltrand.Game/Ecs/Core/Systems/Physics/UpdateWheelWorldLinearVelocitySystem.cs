/*
 * Gives each wheel the velocity its car body has at the wheel's mount, found by placing the
 * wheel's local position with the body's physics pose and asking the physics world for the
 * velocity there.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>The car body's velocity at each wheel's mount point, as the step's physics world holds it.</summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup), OrderFirst = true)]
public sealed class UpdateWheelWorldLinearVelocitySystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<WorldLinearVelocityEcs> _velocities;
    private ComponentLookup<LocalTransform> _locals;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _wheels = Query().WithAll<PhysicsBodyRefEcs, WorldLinearVelocityEcs, LocalTransform>().Build();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _velocities = GetComponentLookup<WorldLinearVelocityEcs>();
        _locals = GetComponentLookup<LocalTransform>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        foreach (var wheel in _wheels)
        {
            var body = physics.GetBodyIndex(_bodies.GetRefUnchecked(wheel).Value);
            // A wheel whose body is not dynamic is skipped, so its component keeps the value from
            // an earlier step.
            if (physics.IsDynamic(body))
            {
                // The velocity query needs a world point, so the local position is rotated and
                // moved by the body's pose first; on a turning body, wheels at different mounts
                // can therefore get different velocities.
                var mount = WheelMath.BodyPoint(physics, body, _locals.GetRefUnchecked(wheel).Position);
                _velocities.GetRefUnchecked(wheel).Value = physics.GetLinearVelocity(body, mount);
            }
        }
    }
}
