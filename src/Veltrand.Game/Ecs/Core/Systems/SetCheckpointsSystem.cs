using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;
using Veltrand.GamePlay.Services;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// On a tutorial track, moves the race statistics' three progress checkpoints to a quarter, a half and three
/// quarters of the way from the trigger of step 1 to the finish, when the statistics ask at the race start. A
/// track without a step-1 trigger keeps the statistics' own checkpoints (and their request); of several step-1
/// triggers the first counts.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup))]
[UpdateAfter(typeof(InitFinishPointSystem))]
[UpdateAfter(typeof(TrackLengthSystem))]
public sealed class SetCheckpointsSystem : SystemBase
{
    private EntityQuery _triggers = null!;
    private ComponentLookup<TutorialStepTriggerEcs> _steps;
    private ComponentLookup<PositionOnSplineEcs> _positions;

    protected override void OnCreate()
    {
        _triggers = Query().WithAll<TutorialStepTriggerEcs, PositionOnSplineEcs>().Build();
        _steps = GetComponentLookup<TutorialStepTriggerEcs>();
        _positions = GetComponentLookup<PositionOnSplineEcs>();
        this.RequireServicesForUpdate();
        RequireForUpdate(_triggers);
        RequireForUpdate<CmdSetupTutorialCheckpointsEcs>();
    }

    protected override void OnUpdate()
    {
        var first = Entity.Null;
        foreach (var trigger in _triggers)
        {
            if (_steps[trigger].StepIndex == 1)
            {
                first = trigger;
                break;
            }
        }

        if (first.IsNull)
        {
            return;
        }

        var stats = this.GetService<RaceStats>()!;
        var d = _positions[first].Position.Distance;
        var r = stats.TrackLength - d;
        stats.Checkpoint25 = d + (0.25f * r);
        stats.Checkpoint50 = d + (0.5f * r);
        stats.Checkpoint75 = d + (0.75f * r);
        EntityManager.DestroyEntity(EntityManager.GetSingletonEntity<CmdSetupTutorialCheckpointsEcs>());
    }
}
