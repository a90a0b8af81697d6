using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The speed-dependent steering limit of each car, from its car's limit curve read at the speed along the
/// car's heading over the reactive-steering speed; 1 (no limit) when that speed is not set. The speed is a
/// magnitude, so reversing is limited like driving forwards.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class ReactiveSteeringSystem : SystemBase
{
    private const float MinLimitSpeed = 1e-4f;

    private EntityQuery _cars = null!;
    private ComponentLookup<MaxSteeringFactorEcs> _factors;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<LocalTransform> _transforms;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<MaxSteeringFactorEcs, CarEcs, PhysicsVelocity, LocalTransform>().Build();
        _factors = GetComponentLookup<MaxSteeringFactorEcs>();
        _carData = GetComponentLookup<CarEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _transforms = GetComponentLookup<LocalTransform>();
    }

    protected override void OnUpdate()
    {
        foreach (var car in _cars)
        {
            ref var factor = ref _factors.GetRefUnchecked(car);
            factor.Value = 1f;
            ref readonly var carData = ref _carData.GetRefUnchecked(car);
            var limitSpeed = carData.Skills.ReactiveSteeringMaxSpeed;
            if (!(limitSpeed > MinLimitSpeed))
            {
                continue;
            }

            var blob = carData.CarId.ResolveBlob();
            if (!blob.IsCreated)
            {
                continue;
            }

            var forward = Vector3.Transform(Vector3.UnitZ, _transforms.GetRefUnchecked(car).Rotation);
            var speed = MathF.Abs(Vector3.Dot(forward, _velocities.GetRefUnchecked(car).Linear));
            factor.Value = blob.Value.ReactiveSteeringCurve.Evaluate(speed, 0f, limitSpeed);
        }
    }
}
