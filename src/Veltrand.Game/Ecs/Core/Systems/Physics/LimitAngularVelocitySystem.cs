using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The angular-rate limit: at the end of each fixed step, each component of every car body's stored angular velocity
/// (about the principal axes of its mass frame) is clamped to ±<see cref="MaxAngleSpeed"/>; the linear velocity stays.
/// Outside the pausable groups, so it waits for the unpaused tag itself.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup), OrderLast = true)]
public sealed class LimitAngularVelocitySystem : SystemBase
{
    /// <summary>rad/s about each principal axis.</summary>
    public const float MaxAngleSpeed = 3f;

    private EntityQuery _cars = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;

    protected override void OnCreate()
    {
        RequireForUpdate<RaceUnpausedTagEcs>();
        _cars = Query().WithAll<CarEcs, PhysicsVelocity>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
    }

    protected override void OnUpdate()
    {
        var limit = new Vector3(MaxAngleSpeed);
        foreach (var car in _cars)
        {
            ref var velocity = ref _velocities.GetRefUnchecked(car);
            velocity.Angular = Vector3.Clamp(velocity.Angular, -limit, limit);
        }
    }
}
