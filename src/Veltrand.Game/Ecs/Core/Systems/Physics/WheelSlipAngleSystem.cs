using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The slip angle of each grounded side-friction wheel, between its heading and its contact point's velocity,
/// without sign: atan2(|side|, |forward|) above 0.1 m/s forward, else 2 × |side| × the tire's peak slip angle, so a
/// car sliding sideways from rest still gets side grip.
/// </summary>
[UpdateInGroup(typeof(CarPhysicsSystemGroup))]
[UpdateAfter(typeof(UpdateWheelContactWorldLinearVelocitySystem))]
[UpdateBefore(typeof(TireFrictionSystemGroup))]
public sealed class WheelSlipAngleSystem : SystemBase
{
    private const float LowForwardSpeed = 0.1f;

    private EntityQuery _wheels = null!;
    private ComponentLookup<SlipAngleEcs> _angles;
    private ComponentLookup<WorldRotationEcs> _rotations;
    private ComponentLookup<ContactWorldLinearVelocityEcs> _velocities;
    private ComponentLookup<TireMaterialEcs> _materials;

    protected override void OnCreate()
    {
        _wheels = Query()
            .WithAll<SlipAngleEcs, WorldRotationEcs, ContactWorldLinearVelocityEcs, TireMaterialEcs>()
            .WithAll<DynamicSideFrictionTagEcs, IsOnGroundTagEcs>()
            .Build();
        _angles = GetComponentLookup<SlipAngleEcs>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
        _velocities = GetComponentLookup<ContactWorldLinearVelocityEcs>();
        _materials = GetComponentLookup<TireMaterialEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var rotation = _rotations.GetRefUnchecked(wheel).Value;
            var velocity = _velocities.GetRefUnchecked(wheel).Velocity;
            var forward = MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitZ, rotation), velocity));
            var side = MathF.Abs(Vector3.Dot(Vector3.Transform(Vector3.UnitX, rotation), velocity));
            ref var angle = ref _angles.GetRefUnchecked(wheel);
            if (forward > LowForwardSpeed)
            {
                angle.Value = (float)Math.Atan2(side, forward);
                continue;
            }

            var material = WheelMath.Resolve(_materials.GetRefUnchecked(wheel).Material);
            angle.Value = 2 * side * (material?.PeakSlipAngle ?? 0);
        }
    }
}
