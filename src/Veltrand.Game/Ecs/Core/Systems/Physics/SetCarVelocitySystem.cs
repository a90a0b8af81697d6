using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.Physics;

/// <summary>
/// Carries out a velocity command on the player's car: both velocities replaced (the angular one in the stored
/// frame, about the principal axes), the command removed in the same update. Waits while the race state is not
/// active or the race is paused; a command on another car is never applied.
/// </summary>
/// <remarks>The back-to-track system, which issues the command, runs after this one in the same group.</remarks>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class SetCarVelocitySystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CmdSetVelocityEcs> _commands;
    private ComponentLookup<PhysicsVelocity> _velocities;

    protected override void OnCreate()
    {
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        this.RequireServicesForUpdate();
        _cars = Query().WithAll<PlayerTagEcs, CmdSetVelocityEcs, PhysicsVelocity>().Build();
        _commands = GetComponentLookup<CmdSetVelocityEcs>();
        _velocities = GetComponentLookup<PhysicsVelocity>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var commands = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            ref readonly var command = ref _commands.GetRefUnchecked(car);
            ref var velocity = ref _velocities.GetRefUnchecked(car);
            velocity.Linear = command.LinearVelocity;
            velocity.Angular = command.AngularVelocity;
            commands.RemoveComponent<CmdSetVelocityEcs>(car);
        }

        commands.Playback();
    }
}
