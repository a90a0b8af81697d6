using System.Globalization;
using System.Numerics;
using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// The drift path's third step: each drifting car's signed horizontal angle from its velocity to its forward axis,
/// and whether it lies within the record's largest drift angle (the factor the drifting axle's friction follows),
/// logged every step. Not created by default.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(StopDriftingSystem))]
public sealed class DriftingSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<DriftingEcs> _drifts;

    protected override void OnCreate()
    {
        RequireForUpdate<PhysicsWorldSingleton>();
        _cars = Query().WithAll<DriftingEcs>().Build();
        _drifts = GetComponentLookup<DriftingEcs>();
    }

    protected override void OnUpdate()
    {
        var physics = EntityManager.GetSingleton<PhysicsWorldSingleton>().PhysicsWorld;
        foreach (var car in _cars)
        {
            var body = physics.GetBodyIndex(car);
            if (!physics.IsDynamic(body))
            {
                continue;
            }

            ref var drift = ref _drifts.GetRefUnchecked(car);
            var angle = MathUtils.SignedHorizAngle(physics.GetLinearVelocity(body), Vector3.Transform(Vector3.UnitZ, physics.GetRotation(body)));
            drift.CurrentDriftingAngle = angle;
            drift.DriftingFactor = drift.MaxDriftAngle < MathF.Abs(angle) ? 0 : 1;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[drft] Drifting: d_angle={0}, df={1}", angle * CarConstants.Rad2Deg, drift.DriftingFactor));
        }
    }
}
