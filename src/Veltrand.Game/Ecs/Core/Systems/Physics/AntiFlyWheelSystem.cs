using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Wheel flight damping, at the end of each fixed step: for every wheel without a ground contact whose car body rises
/// at the wheel's position, an impulse there takes <see cref="Fraction"/> of that upward speed out of the body, so a
/// car pulls its airborne corners down instead of flying on. Each impulse is written into the body's velocity at once,
/// so the next airborne wheel of the same car starts from it. Outside the pausable groups, so it waits for the
/// unpaused tag itself.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup), OrderLast = true)]
public sealed class AntiFlyWheelSystem : SystemBase
{
    /// <summary>Share of the upward point speed one step removes.</summary>
    public const float Fraction = 0.4f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<PhysicsBodyRefEcs> _bodies;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<LocalTransform> _poses;

    protected override void OnCreate()
    {
        RequireForUpdate<RaceUnpausedTagEcs>();
        _wheels = Query().WithAll<PhysicsBodyRefEcs, LocalToWorld>().WithNone<GroundContactEcs>().Build();
        _bodies = GetComponentLookup<PhysicsBodyRefEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _masses = GetComponentLookup<PhysicsMass>();
        _poses = GetComponentLookup<LocalTransform>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var car = _bodies.GetRefUnchecked(wheel).Value;
            if (!_velocities.HasComponent(car) || !_masses.HasComponent(car) || !_poses.HasComponent(car))
            {
                continue;
            }

            ref var velocity = ref _velocities.GetRefUnchecked(car);
            ref readonly var mass = ref _masses.GetRefUnchecked(car);
            ref readonly var pose = ref _poses.GetRefUnchecked(car);
            var point = _transforms.GetRefUnchecked(wheel).Position;
            var rising = velocity.GetLinearVelocity(mass, pose.Position, pose.Rotation, point).Y;
            if (!(rising > 0))
            {
                continue;
            }

            var effective = mass.GetEffectiveMass(pose.Position, pose.Rotation, point, -Vector3.UnitY);
            velocity.ApplyImpulse(mass, pose.Position, pose.Rotation, new Vector3(0, -Fraction * effective * rising, 0), point);
        }
    }
}
