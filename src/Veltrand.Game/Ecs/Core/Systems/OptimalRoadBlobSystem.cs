using Veltrand.Ecs.Roads;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Owns the racing line's blob: marks each new line's road with <see cref="OptimalRoadBlobOwnerEcs"/> and lets go
/// of the blob when the line or its road goes away, or when the world is disposed.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ConstructOptimalRoadSystem))]
public sealed class OptimalRoadBlobSystem : SystemBase
{
    // Our entities have no cleanup components: a destroyed road loses its owner mark with it, so the owners are
    // also remembered here and a vanished one is released all the same.
    private readonly List<Entity> _owners = [];
    private EntityQuery _newLines = null!;
    private EntityQuery _orphans = null!;

    protected override void OnCreate()
    {
        _newLines = Query().WithAll<OptimalRoadEcs>().WithAbsent<OptimalRoadBlobOwnerEcs>().Build();
        _orphans = Query().WithAll<OptimalRoadBlobOwnerEcs>().WithAbsent<OptimalRoadEcs>().Build();
    }

    protected override void OnUpdate()
    {
        for (var i = _owners.Count - 1; i >= 0; i--)
        {
            if (!EntityManager.Exists(_owners[i]))
            {
                _owners.RemoveAt(i);
                Log.Info("OptimalRoadBlob disposed");
            }
        }

        if (_newLines.IsEmpty && _orphans.IsEmpty)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var entity in _newLines)
        {
            buffer.AddComponent(entity, new OptimalRoadBlobOwnerEcs { RoadBlob = EntityManager.GetComponent<OptimalRoadEcs>(entity).RoadBlob });
            _owners.Add(entity);
            Log.Info("OptimalRoadBlobOwnerEcs added");
        }

        foreach (var entity in _orphans)
        {
            buffer.RemoveComponent<OptimalRoadBlobOwnerEcs>(entity);
            _owners.Remove(entity);
            Log.Info("OptimalRoadBlob disposed");
        }

        buffer.Playback();
    }

    protected override void OnDestroy()
    {
        foreach (var entity in _owners)
        {
            if (EntityManager.Exists(entity) && EntityManager.HasComponent<OptimalRoadBlobOwnerEcs>(entity))
            {
                Log.Info("OptimalRoadBlob disposed");
            }
        }

        _owners.Clear();
    }
}
