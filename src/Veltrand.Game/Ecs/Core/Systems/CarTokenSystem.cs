using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>Gives every car without one its <see cref="EntityToken"/>, naming the car's entity index; a car keeps the token it has.</summary>
[UpdateInGroup(typeof(BuildCarSystemGroup), OrderLast = true)]
public sealed class CarTokenSystem : SystemBase
{
    private EntityQuery _cars = null!;

    protected override void OnCreate() => _cars = Query().WithAll<CarEcs>().WithAbsent<EntityToken>().Build();

    protected override void OnUpdate()
    {
        if (_cars.IsEmpty)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            buffer.AddComponent(car, new EntityToken { Entity = car.Index });
        }

        buffer.Playback();
    }
}
