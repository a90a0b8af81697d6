using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Carries out a respawn: every car is marked for destruction, every respawn command goes (several make one
/// respawn) and every spawn point is reopened, so the spawning of the same step issues the same cars again on
/// their points under a new listener. Bots are not redrawn; nothing else of the race is reset.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderFirst = true)]
public sealed class RespawnPlayerCarSystem : SystemBase
{
    private EntityQuery _respawnCommandQuery = null!;
    private EntityQuery _activatedSpawnPointsQuery = null!;
    private EntityQuery _carsQuery = null!;

    protected override void OnCreate()
    {
        _respawnCommandQuery = Query().WithAll<RespawnCarsCommandEcs>().Build();
        _activatedSpawnPointsQuery = Query().WithAll<SpawnPointActivatedTagEcs>().Build();
        _carsQuery = Query().WithAll<CarEcs>().Build();
        RequireForUpdate(_respawnCommandQuery);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _carsQuery)
        {
            buffer.AddComponent<DestroyObjectEcs>(car);
        }

        foreach (var command in _respawnCommandQuery)
        {
            buffer.DestroyEntity(command);
        }

        foreach (var point in _activatedSpawnPointsQuery)
        {
            buffer.RemoveComponent<SpawnPointActivatedTagEcs>(point);
        }

        buffer.Playback();
    }
}
