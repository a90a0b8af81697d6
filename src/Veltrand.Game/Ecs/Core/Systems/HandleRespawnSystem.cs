using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Turns the player's respawn input into a respawn command, at once. It runs before the car input of the step,
/// so it sees the flag of the previous step's input; it is not paused with the race, so commands made during a
/// pause wait for the build group, where several make one respawn.
/// </summary>
[UpdateInGroup(typeof(FixedStepSimulationSystemGroup))]
[UpdateBefore(typeof(BuildCarSystemGroup))]
public sealed class HandleRespawnSystem : SystemBase
{
    protected override void OnCreate() => RequireForUpdate<CarInputEventsEcs>();

    protected override void OnUpdate()
    {
        if (EntityManager.GetSingleton<CarInputEventsEcs>().RespawnPlayer)
        {
            EntityManager.AddComponent<RespawnCarsCommandEcs>(EntityManager.CreateEntity());
        }
    }
}
