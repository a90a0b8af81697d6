using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Puts the profile's current car on the player's spawn point: its description in place, the profile's own car
/// record (not a copy) as a managed component, and the prepared tag. One point per update; without a current
/// car the point waits, silently, for a later step. A world without the profile service (a track preview) never
/// prepares the point.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderFirst = true)]
public sealed class PreparePlayerSpawnSystem : SystemBase
{
    private MetaPlayer? _player;
    private bool _resolved;
    private EntityQuery _points = null!;
    private ComponentLookup<SpawnPointEcs> _spawnPoints;

    protected override void OnCreate()
    {
        _points = Query().WithAll<PlayerTagEcs, SpawnPointEcs>().WithNone<SpawnPointPreparedTagEcs>().Build();
        _spawnPoints = GetComponentLookup<SpawnPointEcs>();
        RequireForUpdate(_points);
        RequireForUpdate<DataBaseEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        // The container is fixed once published: one look is enough, and spares a lookup every step.
        if (!_resolved)
        {
            _resolved = true;
            _player = this.TryGetService<MetaPlayer>();
        }

        if (_player?.CurrentCar is not { } car)
        {
            return;
        }

        var point = Entity.Null;
        foreach (var candidate in _points)
        {
            point = candidate;
            break;
        }

        _spawnPoints[point].CarDesc = CarDesc.CreateCarDesc(car);
        using var buffer = World.RentCommandBuffer();
        buffer.AddComponent(point, car);
        buffer.AddComponent<SpawnPointPreparedTagEcs>(point);
        buffer.Playback();
    }
}
