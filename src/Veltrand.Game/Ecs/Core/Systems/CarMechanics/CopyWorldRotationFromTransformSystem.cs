using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>A wheel that does not steer takes its world matrix's rotation as its world rotation.</summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class CopyWorldRotationFromTransformSystem : SystemBase
{
    private EntityQuery _wheels = null!;
    private ComponentLookup<LocalToWorld> _worlds;
    private ComponentLookup<WorldRotationEcs> _rotations;

    protected override void OnCreate()
    {
        // A steering angle makes the steering the one writer of the world rotation: copying here as well
        // would make a steered wheel's rotation depend on which of the two systems ran last.
        _wheels = Query().WithAll<LocalToWorld, WorldRotationEcs>().WithAbsent<SteeringAngleEcs>().Build();
        _worlds = GetComponentLookup<LocalToWorld>();
        _rotations = GetComponentLookup<WorldRotationEcs>();
    }

    protected override void OnUpdate()
    {
        foreach (var wheel in _wheels)
        {
            _rotations.GetRefUnchecked(wheel).Value = _worlds.GetRefUnchecked(wheel).Rotation;
        }
    }
}
