using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Creates <see cref="AllScenesLoadedTagEcs"/> once every automatically loading sub-scene has reached a final
/// streaming state. Scenes requested by id (the track groups, the data-blob scene) are not waited for. Never paused.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateBefore(typeof(SceneSystemGroup))]
public sealed class WaitAllSubScenesLoadedSystem : SystemBase
{
    private EntityQuery _scenes = null!;
    private EntityQuery _autoLoaded = null!;

    protected override void OnCreate()
    {
        _scenes = Query().WithAll<SceneReference>().Build();
        _autoLoaded = Query().WithAll<SceneReference, AutoLoadSceneTag>().Build();
        RequireForUpdate(_scenes);
    }

    protected override void OnUpdate()
    {
        if (EntityManager.HasSingleton<AllScenesLoadedTagEcs>())
        {
            return;
        }

        foreach (var scene in _autoLoaded)
        {
            if (!SceneSystem.IsFinal(EntityManager.GetComponent<SceneReference>(scene).State))
            {
                return;
            }
        }

        foreach (var scene in _scenes)
        {
            var reference = EntityManager.GetComponent<SceneReference>(scene);
            Log.Info($"Subscene final load state: {reference.State}, guid={reference.Id:x32}");
        }

        Log.Info("AllScenesLoadedTagEcs created");
        EntityManager.CreateSingleton<AllScenesLoadedTagEcs>();
    }
}
