using Veltrand.Core.Data;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Blobs;

/// <summary>
/// Turns a streamed-in data-blob scene's entity into the data-base entity with the baked index, in the same
/// frame, right after the streaming. The blobs come from the world's <see cref="DataBlobSceneSource"/>; they
/// are shared, not copied, so a new world per race costs two buffers.
/// </summary>
[UpdateInGroup(typeof(SceneSystemGroup))]
[UpdateAfter(typeof(SceneSystem))]
public sealed class DataBlobSceneSystem : SystemBase
{
    private readonly List<Entity> _arrived = [];
    private EntityQuery _scenes = null!;

    protected override void OnCreate()
    {
        _scenes = Query().WithAll<DataBlobSceneEcs>().WithNone<DataBaseEcs>().Build();
        RequireForUpdate(_scenes);
    }

    protected override void OnUpdate()
    {
        _arrived.Clear();
        _scenes.CopyEntitiesTo(_arrived);
        var source = World.Options.Content?.Scenes as DataBlobSceneSource;
        foreach (var entity in _arrived)
        {
            var scene = ContentIds.ToId(EntityManager.GetComponent<DataBlobSceneEcs>(entity).Scene);
            if (source is not null && source.Scenes.TryGetBaked(scene, out var set))
            {
                set.AddDataBase(EntityManager, entity);
            }
            else
            {
                // Only a data-blob source writes this component; without one there is nothing to fill it from.
                Engine.Diagnostics.Log.Error($"[dbbake] data-blob scene {scene} arrived without its baked blobs; it stays without a data base");
                EntityManager.RemoveComponent<DataBlobSceneEcs>(entity);
            }
        }
    }
}
