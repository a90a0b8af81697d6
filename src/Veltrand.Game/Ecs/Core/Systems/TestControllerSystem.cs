using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// A debug aid the game never creates: on the accelerator-lock key, every test body shoots forward at 20 m/s
/// along its own horizontal heading; its spin is left alone.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
public sealed class TestControllerSystem : SystemBase
{
    private const float Speed = 20f;

    private EntityQuery _bodies = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<LocalToWorld> _worlds;

    protected override void OnCreate()
    {
        RequireForUpdate<CarInputEcs>();
        _bodies = Query().WithAll<TestControllerEcs, PhysicsVelocity, LocalToWorld>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _worlds = GetComponentLookup<LocalToWorld>();
    }

    protected override void OnUpdate()
    {
        if (!EntityManager.GetSingleton<CarInputEventsEcs>().ToggleAccelLock)
        {
            return;
        }

        foreach (var body in _bodies)
        {
            var forward = _worlds.GetRefUnchecked(body).Forward;
            _velocities.GetRefUnchecked(body).Linear = new Vector3(Speed * forward.X, 0f, Speed * forward.Z);
        }
    }
}
