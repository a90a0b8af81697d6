using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems.CarMechanics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.Debugging;

/// <summary>
/// Each fixed step, sets the scripted driver's controls of every car with a <see cref="ScriptedTimelineEcs"/> from
/// its timeline at the time driven so far; the scripted driver then works the car's pedals, steering and nitro as a
/// controller would, and the engine, brakes, steering and nitro do the rest. Not created by default worlds.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(CarControllerSystemGroup))]
[UpdateBefore(typeof(ScriptedCarDriverSystem))]
public sealed class ScriptedTimelineSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<ScriptedTimelineEcs> _timelines;
    private ComponentLookup<ScriptedControlsEcs> _controls;
    private ComponentLookup<CmdNitroToggleEcs> _requests;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<ScriptedTimelineEcs, ScriptedControlsEcs>().Build();
        _timelines = GetComponentLookup<ScriptedTimelineEcs>();
        _controls = GetComponentLookup<ScriptedControlsEcs>();
        _requests = GetComponentLookup<CmdNitroToggleEcs>();
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        var commands = World.EndFixedStepCommandBuffer;
        foreach (var car in _cars)
        {
            var timeline = _timelines.GetRefUnchecked(car).Timeline;
            ref var controls = ref _controls.GetRefUnchecked(car);

            // The driver adds this step's time to Elapsed after this system: the key of the step's end holds.
            var now = controls.Elapsed + dt;
            var key = timeline.At(now);
            controls.Accel = key.Throttle;
            controls.Brake = key.Brake;
            controls.Steering = key.Steering;
            controls.Handbrake = key.Handbrake;
            controls.NitroAt = 0f;
            if (timeline.NitroBetween(controls.Elapsed, now) && !_requests.HasComponent(car))
            {
                commands.AddComponent<CmdNitroToggleEcs>(car);
            }
        }
    }
}
