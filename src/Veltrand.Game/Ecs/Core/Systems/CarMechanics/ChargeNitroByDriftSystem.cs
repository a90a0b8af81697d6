using Veltrand.Core;
using Veltrand.Ecs.Core.Views;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Turns the drift time a car has gathered into nitro charge (times its drift factor, up to the full charge)
/// while its nitro is off; drifts finished during a burn wait and are credited together after it.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(DriftCountingSystem))]
public sealed class ChargeNitroByDriftSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<DriftingDurationEcs> _durations;
    private ComponentLookup<NitroEcs> _nitros;
    private ComponentLookup<NitroRemainingDurationEcs> _charges;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<DriftingDurationEcs, NitroEcs, NitroRemainingDurationEcs>().WithAbsent<NitroActivatedTagEcs>().Build();
        _durations = GetComponentLookup<DriftingDurationEcs>();
        _nitros = GetComponentLookup<NitroEcs>();
        _charges = GetComponentLookup<NitroRemainingDurationEcs>();
    }

    protected override void OnUpdate()
    {
        if (_cars.IsEmpty)
        {
            return;
        }

        using var commands = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            ref readonly var nitro = ref _nitros.GetRefUnchecked(car);
            var charge = Durations.Scale(_durations.GetRefUnchecked(car).Value, nitro.ChargeByDriftFactor);
            new NitroView(in nitro, ref _charges.GetRefUnchecked(car)).Charge(charge);
            commands.RemoveComponent<DriftingDurationEcs>(car);
        }

        commands.Playback();
    }
}
