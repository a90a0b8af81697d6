using System.Numerics;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The drift path's second step: a drift ends, and its record goes at once, when the steering falls below the
/// record's least steering or the forward speed, either way, below its least forward speed. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(StartDriftingSystem))]
public sealed class StopDriftingSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<DriftingEcs> _drifts;
    private ComponentLookup<SteeringEcs> _steering;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query().WithAll<DriftingEcs, SteeringEcs>().Build();
        _drifts = GetComponentLookup<DriftingEcs>();
        _steering = GetComponentLookup<SteeringEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        using var commands = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            ref readonly var drift = ref _drifts.GetRefUnchecked(car);
            var forward = Vector3.Dot(physics.GetLinearVelocity(body), Vector3.Transform(Vector3.UnitZ, physics.GetRotation(body)));
            if (drift.MinSteer > MathF.Abs(_steering.GetRefUnchecked(car).Value) || drift.MinForwardSpeed > MathF.Abs(forward))
            {
                commands.RemoveComponent<DriftingEcs>(car);
                Log.Info("[drft] Drifting0 stopped");
            }
        }

        commands.Playback();
    }
}
