using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// A soft cap on the forward speed of every arcade-engine car, before the physics step: beyond the cap of the selected
/// direction (the top speed times <see cref="MaxSpeedMultEcs"/> forward and with no direction, the engine's reverse
/// speed backward) it takes <see cref="ExcessPerSecond"/> of the excess per second out of the velocity along the car's
/// forward axis, so the excess decays over about 5 s and nothing stops a car hard. With direction 0 the cap holds from
/// both sides: the car is pulled toward it as toward a target speed.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class LimitMaxSpeedSystem : SystemBase
{
    /// <summary>Share of the excess speed removed per second.</summary>
    public const float ExcessPerSecond = 0.2f;

    private EntityQuery _cars = null!;
    private ComponentLookup<PhysicsVelocity> _velocities;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<EngineEcs> _engines;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<CarDynamicStatsEcs> _stats;
    private ComponentLookup<LocalToWorld> _transforms;
    private ComponentLookup<MaxSpeedMultEcs> _multipliers;

    protected override void OnCreate()
    {
        _cars = Query()
            .WithAll<ArcadeEngineTagEcs, PhysicsVelocity, CarEcs, EngineEcs>()
            .WithAll<CarPedalsEcs, CarDynamicStatsEcs, LocalToWorld, MaxSpeedMultEcs>()
            .Build();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        _carData = GetComponentLookup<CarEcs>();
        _engines = GetComponentLookup<EngineEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _stats = GetComponentLookup<CarDynamicStatsEcs>();
        _transforms = GetComponentLookup<LocalToWorld>();
        _multipliers = GetComponentLookup<MaxSpeedMultEcs>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        foreach (var car in _cars)
        {
            var dir = _pedals.GetRefUnchecked(car).Dir;
            float cap;
            if (dir < 0)
            {
                // The engine's reverse speed; a car whose engine does not resolve (logged there) is left alone.
                var engine = _engines.GetRefUnchecked(car).Data.ResolveBlob();
                if (!engine.IsCreated)
                {
                    continue;
                }

                cap = -engine.Value.ReverseSpeed.Speed;
            }
            else
            {
                cap = _carData.GetRefUnchecked(car).Skills.MaxSpeed * _multipliers.GetRefUnchecked(car).Value;
            }

            var excess = _stats.GetRefUnchecked(car).ForwardLineVelocity - cap;
            if (excess * dir < 0)
            {
                continue;
            }

            ref var velocity = ref _velocities.GetRefUnchecked(car);
            velocity.Linear -= _transforms.GetRefUnchecked(car).Forward * (dt * (ExcessPerSecond * excess));
        }
    }
}
