using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// A steerable wheel's world rotation: its world matrix's rotation turned by the steering angle about the
/// wheel's own up axis, so a positive angle swings its forward axis towards its +x side.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(CarSteeringSystem))]
public sealed class UpdateWorldRotationSteeringAngleSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<SteeringAngleEcs> _angles;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<WorldRotationEcs> _rotations;

    protected override void OnCreate()
    {
        _wheels = Query().WithAll<SteeringAngleEcs, LocalToWorld, WorldRotationEcs>().Build();
        _angles = GetComponentLookup<SteeringAngleEcs>();
        _worlds = GetComponentLookup<LocalToWorld>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            var half = _angles.GetRefUnchecked(wheel).Value * 0.5f;
            var steer = new Quaternion(0f, MathF.Sin(half), 0f, MathF.Cos(half));
            _rotations.GetRefUnchecked(wheel).Value = _worlds.GetRefUnchecked(wheel).Rotation * steer;
        }
    }
}
