using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Each car's signed speed along its own forward axis, before the controllers and the engine of the step
/// read it: positive towards the car's front, unsmoothed.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class CarDynamicStatsSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarDynamicStatsEcs> _stats;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<PhysicsVelocity> _velocities;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<CarEcs, CarDynamicStatsEcs, LocalToWorld, PhysicsVelocity>().Build();
        _stats = GetComponentLookup<CarDynamicStatsEcs>();
        _worlds = GetComponentLookup<LocalToWorld>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            // The matrix's forward row as it is: the body is never scaled, so no normalising.
            var forward = _worlds.GetRefUnchecked(car).Forward;
            _stats.GetRefUnchecked(car).ForwardLineVelocity = Vector3.Dot(forward, _velocities.GetRefUnchecked(car).Linear);
        }
    }
}
