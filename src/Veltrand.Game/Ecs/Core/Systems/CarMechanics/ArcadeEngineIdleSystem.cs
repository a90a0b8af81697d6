using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The engine during the countdown: revs with the accelerator and writes no torque, so the car stays put.
/// The gear factor, smoothed towards the accelerator's sign, carries the rev from step to step.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class ArcadeEngineIdleSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<GearInfoEcs> _gears;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<EngineRpmRangeEcs> _rpmRanges;

    protected override void OnCreate()
    {
        RequireForUpdate<CountDownState.CountDownGameStateTagEcs>();
        RequireForUpdate<CarSettingsEcs>();
        _cars = Query().WithAll<ArcadeEngineTagEcs, GearInfoEcs, CarPedalsEcs, EngineRpmRangeEcs>().Build();
        _gears = GetComponentLookup<GearInfoEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _rpmRanges = GetComponentLookup<EngineRpmRangeEcs>();
    }

    protected override void OnUpdate()
    {
        var settings = EntityManager.GetSingleton<CarSettingsEcs>();
        foreach (var car in _cars)
        {
            var accel = _pedals.GetRefUnchecked(car).AccelPedal;
            var target = accel > 0f ? 1f : accel < 0f ? -1f : 0f;
            ref var info = ref _gears.GetRefUnchecked(car);
            info.GearFactor += settings.EngineRpmSmoothness * (target - info.GearFactor);
            info.EngineRpm = settings.EngineIdleRPM + ((_rpmRanges.GetRefUnchecked(car).Max - settings.EngineIdleRPM) * info.GearFactor);
        }
    }
}
