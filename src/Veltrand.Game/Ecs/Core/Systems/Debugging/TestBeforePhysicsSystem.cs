using System.Globalization;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// A check of the physics by hand, before the step: each test body's position is kept in its
/// <see cref="TestPhysicsTagEcs"/> and its motion logged, for <see cref="TestAfterPhysicsSystem"/> to compare. Not
/// created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateBefore(typeof(PhysicsSystemGroup))]
public sealed class TestBeforePhysicsSystem : SystemBase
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
        foreach (var body in _bodies)
        {
            var position = _poses.GetRefUnchecked(body).Position;
            _tests.GetRefUnchecked(body).PrevPos = position;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[test before] frame={0}, Velocity={1}, y={2}, dt={3}", World.FrameCount, _velocities.GetRefUnchecked(body).Linear, position.Y, Time.DeltaTime));
        }
    }
}
