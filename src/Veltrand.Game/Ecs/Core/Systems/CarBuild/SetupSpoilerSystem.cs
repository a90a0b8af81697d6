using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarBuild;

/// <summary>Gives a new car the spoiler its car blob names, if any; through a private buffer played back at the end of the update.</summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupSpoilerSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarEcs> _carComponents;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs, CarEcs>().Build();
        _carComponents = GetComponentLookup<CarEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var blob = _carComponents[car].CarId.ResolveBlob();
            if (blob.IsCreated && blob.Value.Spoiler)
            {
                buffer.AddComponent(car, new SpoilerEcs { SpoilerData = blob.Value.Spoiler });
            }
        }

        buffer.Playback();
    }
}
