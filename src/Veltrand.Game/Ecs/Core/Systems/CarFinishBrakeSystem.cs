using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>After the finish, brakes the player's car (the car without a bot) with the settings' finish brake, its accelerator off and its handbrake released.</summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class CarFinishBrakeSystem : SystemBase
{
    private EntityQuery _players = null!;
    private ComponentLookup<CarPedalsEcs> _pedals;

    protected override void OnCreate()
    {
        _players = Query().WithAll<CarPedalsEcs>().WithNone<CarBotEcs>().Build();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        RequireForUpdate<RaceFinishedState.RaceFinishedGameStateTagEcs>();
        RequireForUpdate<GameSettingsEcs>();
    }

    protected override void OnUpdate()
    {
        var brake = EntityManager.GetSingleton<GameSettingsEcs>().FinishBrake;
        foreach (var car in _players)
        {
            ref var pedals = ref _pedals[car];
            pedals.AccelPedal = 0f;
            pedals.IsHandBrake = false;
            pedals.BrakePedal = brake;
        }
    }
}
