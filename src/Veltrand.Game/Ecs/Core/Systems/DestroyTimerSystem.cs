using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Destroys every entity whose <see cref="TimeToDestroyEcs.Time"/> has passed on the game clock: strictly after it, never for a time that is not a number.</summary>
[UpdateInGroup(typeof(VariableRateSimulationSystemGroup))]
public sealed class DestroyTimerSystem : SystemBase
{
    private EntityQuery _timed = null!;
    private ComponentLookup<TimeToDestroyEcs> _times;

    protected override void OnCreate()
    {
        _timed = Query().WithAll<TimeToDestroyEcs>().Build();
        _times = GetComponentLookup<TimeToDestroyEcs>();
    }

    protected override void OnUpdate()
    {
        if (_timed.IsEmpty)
        {
            return;
        }

        // The clock is read once, in single precision, and compared in double.
        double now = (float)Time.ElapsedTime;
        using var buffer = World.RentCommandBuffer();
        foreach (var entity in _timed)
        {
            if (now > _times[entity].Time)
            {
                buffer.DestroyEntity(entity);
            }
        }

        buffer.Playback();
    }
}
