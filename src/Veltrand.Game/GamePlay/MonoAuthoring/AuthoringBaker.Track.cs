/*
 * Bakes a track scene's markers: start and finish points, car spawn points, tutorial triggers and
 * starts, and editor gizmos. Each pass handles one authoring type and removes it from the entity
 * afterwards, so a second bake finds nothing left to convert. The two tutorial passes first ask
 * NamesTutorial, which rejects a zero id and logs where the entity came from, as found by
 * SourceOf.
 */
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Core.Data;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Entities.Scenes;

namespace Veltrand.GamePlay.MonoAuthoring;

public static partial class AuthoringBaker
{
    private static void BakeTrack(EntityManager manager)
    {
        Each<RaceStartPointAuthoring>(manager, (e, _) => AddTag<RaceStartPointTagEcs>(manager, e));
        Each<RaceFinishPointAuthoring>(manager, (e, _) => AddTag<RaceFinishPointTagEcs>(manager, e));
        Each<CarSpawnPointAuthoring>(manager, (e, a) =>
        {
            Add(manager, e, new SpawnPointEcs { CameraFocus = a._cameraFocus });
            if (a._isPlayer)
            {
                AddTag<PlayerTagEcs>(manager, e);
            }
        });
        Each<SplinePointBasedTutorialStepTriggerAuthoring>(manager, (e, a) =>
        {
            // A rejected entity gets neither component, yet Each still removes its authoring
            // component, so the error is logged once and does not return on a later bake.
            if (NamesTutorial(manager, e, a.TutorialDataObject, nameof(SplinePointBasedTutorialStepTriggerAuthoring)))
            {
                Add(manager, e, new TutorialStepTriggerEcs { TutorialId = a.TutorialDataObject.ToString(), StepIndex = a.StepIndex });
                AddTag<RequestPositionOnSplineEcs>(manager, e);
            }
        });
        Each<EditorGizmoTagAuthoring>(manager, (e, _) => AddTag<EditorGizmoTagEcs>(manager, e));
        Each<StartTutorialAuthoring>(manager, (e, a) =>
        {
            if (NamesTutorial(manager, e, a.TutorialDataObject, nameof(StartTutorialAuthoring)))
            {
                Add(manager, e, new StartTutorialCommandEcs { TutorialId = a.TutorialDataObject.ToString() });
            }
        });
    }

    // The tutorial service matches ids whole: an empty one would start nothing and fire nothing, silently.
    private static bool NamesTutorial(EntityManager manager, Entity entity, Id128 tutorial, string authoring)
    {
        if (!tutorial.IsZero)
        {
            return true;
        }

        Log.Error($"[bake] {SourceOf(manager, entity)}: {authoring} on {entity} names no tutorial; it is left out");
        return false;
    }

    /// <summary>The scene file an entity was loaded from, for messages; the entity itself when it came from none.</summary>
    private static string SourceOf(EntityManager manager, Entity entity)
    {
        // The scene entity can be gone or carry no SceneReference, so both are checked before the
        // read; the var pattern only names the value and rejects nothing.
        if (manager.HasComponent<SceneSection>(entity) && manager.GetComponent<SceneSection>(entity).Scene is var scene
            && manager.Exists(scene) && manager.HasComponent<SceneReference>(scene))
        {
            var id = manager.GetComponent<SceneReference>(scene).Id;
            // Without content, or when Describe returns null, the message falls back to the raw id
            // in hexadecimal.
            return manager.World.Options.Content?.Scenes.Describe(id) ?? $"entity scene {id:x32}";
        }

        return $"entity {entity}";
    }
}
