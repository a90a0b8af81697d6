using Veltrand.Core;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// Turns a car's nitro request into a burn once its charge is above the activation threshold; below it the
/// request waits on the car and is tried again every step. A request while nitro burns is dropped: a burn
/// cannot be cut short.
/// </summary>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class NitroActivateSystem : SystemBase
{
    private EntityQuery _requests = null!;
    private ComponentLookup<NitroEcs> _nitros;
    private ComponentLookup<NitroRemainingDurationEcs> _charges;
    private ComponentLookup<NitroActivatedTagEcs> _burning;

    protected override void OnCreate()
    {
        RequireForUpdate<GameSettingsEcs>();
        _requests = Query().WithAll<CarEcs, CmdNitroToggleEcs, NitroEcs, NitroRemainingDurationEcs>().Build();
        _nitros = GetComponentLookup<NitroEcs>();
        _charges = GetComponentLookup<NitroRemainingDurationEcs>();
        _burning = GetComponentLookup<NitroActivatedTagEcs>();
    }

    protected override void OnUpdate()
    {
        if (_requests.IsEmpty)
        {
            return;
        }

        var share = EntityManager.GetSingleton<GameSettingsEcs>().NitroActivationThreshold;
        using var commands = World.RentCommandBuffer();
        foreach (var car in _requests)
        {
            if (!_burning.HasComponent(car))
            {
                var threshold = Durations.Scale(_nitros.GetRefUnchecked(car).MaxDuration, share);
                if (_charges.GetRefUnchecked(car).Value <= threshold)
                {
                    continue;
                }

                commands.AddComponent<NitroActivatedTagEcs>(car);
                Log.Info("[nitroact] Nitro turned on");
            }

            commands.RemoveComponent<CmdNitroToggleEcs>(car);
        }

        commands.Playback();
    }
}
