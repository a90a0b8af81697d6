using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A check of the physics by hand: each press of the lock-differential control kicks one car (the car of the first
/// wheel with index 0) upwards by <see cref="Kick"/> at that wheel, straight into its velocity components. Not
/// created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
public sealed class TestImpulseSystem : SystemBase
{
    /// <summary>N·s, world frame.</summary>
    public static readonly Vector3 Kick = new(0, 1000, 0);

    private EntityQuery _wheels = null!;
    private ComponentLookup<WheelUnitEcs> _units;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;

    protected override void OnCreate()
    {
        RequireForUpdate<CarInputEcs>();
        RequireForUpdate<CarInputEventsEcs>();
        _wheels = Query().WithAll<WheelUnitEcs, LocalToWorld>().Build();
        RequireForUpdate(_wheels);
        _units = GetComponentLookup<WheelUnitEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _masses = GetComponentLookup<PhysicsMass>();
    }

    protected override void OnUpdate()
    {
        if (!EntityManager.GetSingleton<CarInputEventsEcs>().LockDiff)
        {
            return;
        }

        foreach (var wheel in _wheels)
        {
            var car = _units.GetRefUnchecked(wheel).Car;
            if (_units.GetRefUnchecked(wheel).Index != 0 || !_velocities.HasComponent(car) || !_masses.HasComponent(car) || !_transforms.HasComponent(car))
            {
                continue;
            }

            ref readonly var pose = ref _transforms.GetRefUnchecked(car);
            _velocities.GetRefUnchecked(car).ApplyImpulse(_masses.GetRefUnchecked(car), pose.Position, pose.Rotation, Kick, _transforms.GetRefUnchecked(wheel).Position);
            return;
        }
    }
}
