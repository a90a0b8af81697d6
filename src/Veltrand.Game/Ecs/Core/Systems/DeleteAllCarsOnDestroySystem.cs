using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Removes every car, with what is linked to it, when the system stops running and when the world is torn down; nothing per frame.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
public sealed class DeleteAllCarsOnDestroySystem : SystemBase
{
    private EntityQuery _cars = null!;

    protected override void OnCreate() => _cars = Query().WithAll<CarEcs>().Build();

    protected override void OnUpdate()
    {
    }

    protected override void OnStopRunning() => DeleteAll();

    protected override void OnDestroy() => DeleteAll();

    private void DeleteAll()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            buffer.DestroyEntity(car);
        }

        buffer.Playback();
    }
}
