using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The older, friction-based drift path, first of its three steps: a car steered beyond its model's
/// <c>StartDriftSteer</c> and faster than its <c>StartDriftSpeed</c> (both strictly) gets a <see cref="DriftingEcs"/>
/// record with its model's drift limits, at once, so the later steps of this step see it. It neither reads nor sets
/// the drifting tag. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class StartDriftingSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<SteeringEcs> _steering;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query().WithAll<CarEcs, RovakDesc, SteeringEcs>().WithAbsent<DriftingEcs>().Build();
        _steering = GetComponentLookup<SteeringEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        using var commands = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);

            // A car whose model is missing has no drift limits to start with.
            if (!physics.IsDynamic(body) || EntityManager.GetComponent<RovakDesc>(car).CarId.Asset?.Drift is not { } drift)
            {
                continue;
            }

            if (drift.StartDriftSteer < MathF.Abs(_steering.GetRefUnchecked(car).Value) && physics.GetLinearVelocity(body).Length() > drift.StartDriftSpeed)
            {
                commands.AddComponent(car, new DriftingEcs
                {
                    MaxDriftAngle = drift.MaxDriftAngle * CarConstants.Deg2Rad,
                    MinSteer = drift.MinDriftSteer,
                    MinForwardSpeed = drift.MinDriftForwardSpeed,
                    DriftFrictionAdd = drift.DriftFrictionAdd,
                    DriftFrictionMul = drift.DriftFrictionMul,
                });
                Log.Info("[drft] Drifting0 started");
            }
        }

        commands.Playback();
    }
}
