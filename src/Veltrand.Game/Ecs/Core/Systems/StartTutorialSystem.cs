using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.GameEvents.Ecs;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Turns each start command a tutorial track brings into a <see cref="TutorialStartGameEvent"/>, once: the command goes as it is announced.</summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class StartTutorialSystem : SystemBase
{
    private IGameEventSender? _sender;
    private EntityQuery _commands = null!;
    private ComponentLookup<StartTutorialCommandEcs> _starts;

    protected override void OnCreate()
    {
        _commands = Query().WithAll<StartTutorialCommandEcs>().Build();
        _starts = GetComponentLookup<StartTutorialCommandEcs>();
        RequireForUpdate(_commands);
        this.RequireServicesForUpdate();
    }

    protected override void OnUpdate()
    {
        _sender ??= this.GetServiceDirect<IGameEventSender>();
        if (_sender is null)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var command in _commands)
        {
            buffer.RemoveComponent<StartTutorialCommandEcs>(command);

            // From the pool, as every event: a new object would be dropped with a warning after its dispatch.
            var start = _sender.Acquire<TutorialStartGameEvent>();
            start.TutorialId = _starts[command].TutorialId;
            _sender.SendEvent(start);
        }

        buffer.Playback();
    }
}
