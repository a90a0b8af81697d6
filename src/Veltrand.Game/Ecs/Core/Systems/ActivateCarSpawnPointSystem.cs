using Veltrand.Core.Data;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Transforms;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Turns every spawn point that holds a car record and has not issued its command yet into one spawn command
/// at the point's world pose, all of one update under one new spawn listener that counts them. An update that
/// issues nothing makes no listener. A respawn reopens the points, and the same cars are issued again.
/// </summary>
[UpdateInGroup(typeof(BuildCarSystemGroup))]
[UpdateAfter(typeof(PrepareCarBotSpawnPointsSystem))]
[UpdateAfter(typeof(PreparePlayerSpawnSystem))]
[UpdateBefore(typeof(CarBuild.BuildCarSystem))]
public sealed class ActivateCarSpawnPointSystem : SystemBase
{
    private EntityQuery _ready = null!;
    private ComponentLookup<SpawnPointEcs> _spawnPoints;
    private ComponentLookup<LocalToWorld> _poses;

    protected override void OnCreate()
    {
        _ready = Query().WithAll<RovakDesc, SpawnPointEcs, LocalToWorld>().WithNone<SpawnPointActivatedTagEcs>().Build();
        _spawnPoints = GetComponentLookup<SpawnPointEcs>();
        _poses = GetComponentLookup<LocalToWorld>();
        RequireForUpdate(Query().WithAll<SpawnPointEcs>().WithNone<SpawnPointActivatedTagEcs>().Build());
        RequireForUpdate<DataBaseEcs>();
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        var count = _ready.CalculateEntityCount();
        if (count == 0)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        var listener = CarSpawning.CreateListener(buffer, count);
        foreach (var point in _ready)
        {
            ref readonly var spawn = ref _spawnPoints[point];
            var pose = _poses[point];
            CarSpawning.IssueCommand(buffer, listener, EntityManager.GetComponent<RovakDesc>(point), spawn.CarDesc, pose.Position, pose.Rotation, spawn.CameraFocus);
            buffer.AddComponent<SpawnPointActivatedTagEcs>(point);
        }

        buffer.Playback();
    }
}
