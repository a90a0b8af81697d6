using Veltrand.Core;
using Veltrand.Ecs.Core.Views;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Refills the charge of every car whose nitro is off (an empty charge is full after its recharge time) and
/// spends the step's time from every burning car, ending the burn once the charge has gone below zero.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(NitroActivateSystem))]
public sealed class NitroSystem : SystemBase
{
    private EntityQuery _idle = null!;
    private EntityQuery _burning = null!;
    private ComponentLookup<NitroEcs> _nitros;
    private ComponentLookup<NitroRemainingDurationEcs> _charges;

    protected override void OnCreate()
    {
        _idle = Query().WithAll<NitroEcs, NitroRemainingDurationEcs>().WithAbsent<NitroActivatedTagEcs>().Build();
        _burning = Query().WithAll<NitroActivatedTagEcs, NitroRemainingDurationEcs>().Build();
        _nitros = GetComponentLookup<NitroEcs>();
        _charges = GetComponentLookup<NitroRemainingDurationEcs>();
    }

    protected override void OnUpdate()
    {
        var step = Durations.FromSeconds(Time.DeltaTime);
        foreach (var car in _idle)
        {
            ref readonly var nitro = ref _nitros.GetRefUnchecked(car);
            if (nitro.RechargeTime <= TimeSpan.Zero)
            {
                continue;
            }

            new NitroView(in nitro, ref _charges.GetRefUnchecked(car))
                .Charge(Durations.Scale(step, nitro.MaxDuration.Ticks / (double)nitro.RechargeTime.Ticks));
        }

        if (_burning.IsEmpty)
        {
            return;
        }

        using var commands = World.RentCommandBuffer();
        foreach (var car in _burning)
        {
            ref var charge = ref _charges.GetRefUnchecked(car);
            charge.Value -= step;

            // A charge of exactly zero burns one step more.
            if (charge.Value < TimeSpan.Zero)
            {
                charge.Value = TimeSpan.Zero;
                commands.RemoveComponent<NitroActivatedTagEcs>(car);
                Log.Info("[nitro] Nitro is spent");
            }
        }

        commands.Playback();
    }
}
