using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Engine.Entities;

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
            Add(manager, e, new TutorialStepTriggerEcs { TutorialId = a.TutorialDataObject.ToString(), StepIndex = a.StepIndex });
            AddTag<RequestPositionOnSplineEcs>(manager, e);
        });
        Each<EditorGizmoTagAuthoring>(manager, (e, _) => AddTag<EditorGizmoTagEcs>(manager, e));
        Each<StartTutorialAuthoring>(manager, (e, a) => Add(manager, e, new StartTutorialCommandEcs { TutorialId = a.TutorialDataObject.ToString() }));
    }
}
