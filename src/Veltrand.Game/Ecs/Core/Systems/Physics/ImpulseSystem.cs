using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// One-off velocity kicks: a dynamic body with an enabled <see cref="LocalLinearImpulseEcs"/> has its linear velocity
/// changed once by that vector (m/s in its own frame) through its centre of mass, and loses the component. A request on
/// an entity that is not (yet) a dynamic body waits for it; a disabled one is neither applied nor removed.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
public sealed class ImpulseSystem : SystemBase
{
    private EntityQuery _requests = null!;
    private ComponentLookup<LocalLinearImpulseEcs> _impulses;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _requests = Query().WithAll<LocalLinearImpulseEcs>().Build();
        RequireForUpdate(_requests);
        _impulses = GetComponentLookup<LocalLinearImpulseEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        using var commands = World.RentCommandBuffer();
        foreach (var entity in _requests)
        {
            var body = physics.GetBodyIndex(entity);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            var change = Vector3.Transform(_impulses.GetRefUnchecked(entity).Value, physics.GetRotation(body));
            physics.ApplyLinearImpulse(body, change * physics.GetMass(body));
            commands.RemoveComponent<LocalLinearImpulseEcs>(entity);
        }

        commands.Playback();
    }
}
