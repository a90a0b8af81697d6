using System.Globalization;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A check of the physics by hand, after the step: each test body's motion is logged with the distance it moved in
/// the step (delta) beside the distance its velocity predicts (delta2). Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateAfter(typeof(PhysicsSystemGroup))]
public sealed class TestAfterPhysicsSystem : SystemBase
{
    private EntityQuery _bodies = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<LocalTransform> _poses;
    private ComponentLookup<TestPhysicsTagEcs> _tests;

    protected override void OnCreate()
    {
        _bodies = Query().WithAll<PhysicsVelocity, LocalTransform, TestPhysicsTagEcs>().Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _poses = GetComponentLookup<LocalTransform>();
        _tests = GetComponentLookup<TestPhysicsTagEcs>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        foreach (var body in _bodies)
        {
            var position = _poses.GetRefUnchecked(body).Position;
            var previous = _tests.GetRefUnchecked(body).PrevPos;
            var velocity = _velocities.GetRefUnchecked(body).Linear;
            Log.Info(string.Format(
                CultureInfo.InvariantCulture,
                "[test after] frame={0}, Velocity={1}, y={2}, prev_y={3}, dt={4}, delta={5}, delta2={6}",
                World.FrameCount,
                velocity,
                position.Y,
                previous.Y,
                dt,
                (position - previous).Length(),
                (velocity * dt).Length()));
        }
    }
}
