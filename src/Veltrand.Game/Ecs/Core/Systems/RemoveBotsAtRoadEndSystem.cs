using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Marks for destruction every bot that has reached the road end, when the track asks for it; the player's car is never removed.</summary>
[UpdateInGroup(typeof(PreCarControllerSystemGroup))]
public sealed class RemoveBotsAtRoadEndSystem : SystemBase
{
    private EntityQuery _atEnd = null!;

    protected override void OnCreate()
    {
        // A bot already marked needs nothing more until it is destroyed.
        _atEnd = Query().WithAll<CarBotEcs, ReachedRoadEndTagEcs, CarEcs>().WithNone<DestroyObjectEcs>().Build();
        RequireForUpdate<RemoveBotsAfterFinishEcsTag>();
        RequireForUpdate(_atEnd);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var bot in _atEnd)
        {
            buffer.AddComponent<DestroyObjectEcs>(bot);
        }

        buffer.Playback();
    }
}
