/*
 * Compares the player's distance along the road with that of each pending trigger, and turns those
 * reached into a tag and an event. The tag is the only record that a trigger has fired: the
 * _triggers query excludes tagged entities, so later steps no longer see them. Tags are collected
 * in a command buffer during the loop and applied after it.
 */
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Roads;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Fires each tutorial step trigger once, in the step in which the player's car has reached or passed its road
/// position: marked for good and announced as a <see cref="TutorialTriggerReachedEvent"/>. A car that jumps past
/// several fires each, in query order; bots fire none.
/// </summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class CheckPlayerCarCrossedTutorialStepTriggerSystem : SystemBase
{
    private IGameEventSender? _sender;
    private EntityQuery _players = null!;
    private EntityQuery _triggers = null!;
    private ComponentLookup<RoadBoundEcs> _bound;
    private ComponentLookup<TutorialStepTriggerEcs> _steps;
    private ComponentLookup<PositionOnSplineEcs> _positions;

    protected override void OnCreate()
    {
        _players = Query().WithAll<CarEcs, PlayerTagEcs, RoadBoundEcs>().Build();
        _triggers = Query().WithAll<TutorialStepTriggerEcs, PositionOnSplineEcs>().WithNone<TutorialStepTriggerActivatedTagEcs>().Build();
        _bound = GetComponentLookup<RoadBoundEcs>();
        _steps = GetComponentLookup<TutorialStepTriggerEcs>();
        _positions = GetComponentLookup<PositionOnSplineEcs>();
        RequireForUpdate<RoadEcs>();
        // Counts activated triggers too, so updates go on after the last one has fired; the
        // IsEmpty test in OnUpdate ends those steps early.
        RequireForUpdate(Query().WithAll<TutorialStepTriggerEcs>().Build());
        RequireForUpdate(_players);
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetServiceDirect<IGameEventSender>();
        // Without a sender nothing is tagged either, so triggers stay pending instead of being
        // used up unannounced.
        if (_sender is null || _triggers.IsEmpty)
        {
            return;
        }

        var reached = 0f;
        // Only the first player in the query counts. The initial 0 is not used as a position,
        // since the system requires a player to update.
        foreach (var player in _players)
        {
            reached = _bound[player].PosOnRoad.Distance;
            break;
        }

        EntityCommandBuffer? buffer = null;
        foreach (var trigger in _triggers)
        {
            // Reaching the exact distance is enough: at 120, triggers at 80 and 120 fire and one
            // at 150 waits.
            if (reached < _positions[trigger].Position.Distance)
            {
                continue;
            }

            // Rented at the first hit, so a step that reaches no trigger needs no buffer.
            // Deferring the tag keeps the query's matches unchanged while they are being iterated.
            buffer ??= World.RentCommandBuffer();
            buffer.AddComponent<TutorialStepTriggerActivatedTagEcs>(trigger);
            var step = _steps[trigger];
            var evt = _sender.Acquire<TutorialTriggerReachedEvent>();
            evt.TutorialId = step.TutorialId;
            evt.StepIndex = step.StepIndex;
            _sender.SendEvent(evt);
        }

        if (buffer is not null)
        {
            // Until playback the tags are only recorded; without it the same triggers would fire
            // again in the next step.
            buffer.Playback();
            buffer.Dispose();
        }
    }
}
