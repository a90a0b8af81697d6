using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Holds every car on its handbrake from the moment it exists, through the countdown, until its first pedal
/// outside the countdown (either pedal non-zero, a value that is not a number included); then releases it
/// once, for good. Pedals are those its controller wrote this step or the last.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class StopCarsOnStartSystem : SystemBase
{
    private EntityQuery _held = null!;
    private ComponentLookup<CarPedalsEcs> _pedals;

    protected override void OnCreate()
    {
        _held = Query().WithAll<CarPedalsEcs>().WithNone<WasInputTagEcs>().Build();
        _pedals = GetComponentLookup<CarPedalsEcs>();

        // The countdown alone, with every car released, leaves nothing to do.
        RequireForUpdate(_held);
    }

    protected override void OnUpdate()
    {
        var countdown = EntityManager.HasSingleton<CountDownState.CountDownGameStateTagEcs>();
        EntityCommandBuffer? buffer = null;
        foreach (var car in _held)
        {
            ref var pedals = ref _pedals[car];
            if (countdown || (pedals.AccelPedal == 0f && pedals.BrakePedal == 0f))
            {
                pedals.IsHandBrake = true;
                continue;
            }

            pedals.IsHandBrake = false;
            buffer ??= World.RentCommandBuffer();
            buffer.AddComponent<WasInputTagEcs>(car);
        }

        if (buffer is not null)
        {
            buffer.Playback();
            buffer.Dispose();
        }
    }

    /// <summary>On a car the start hold has released; never removed.</summary>
    public struct WasInputTagEcs : IComponentData
    {
    }
}
