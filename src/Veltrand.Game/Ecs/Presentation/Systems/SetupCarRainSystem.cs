using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Scenes;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// In the fixed step a car is built (a respawned car too) into a race whose mood has rain: its rain entities are
/// switched on and its rain effect objects activated. Without rain its rain parts stay as the template has them.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupCarRainSystem : SystemBase
{
    private readonly CarVisualLists _pairs = new("rain");
    private EntityQuery _cars = null!;
    private ComponentLookup<CarRainEcs> _rain;
    private RaceMood _mood;

    protected override void OnCreate()
    {
        _cars = Query().WithAll<SetupCarInstanceEcs, CarRainEcs>().IncludeDisabled().Build();
        _rain = GetComponentLookup<CarRainEcs>();
        RequireForUpdate(_cars);
    }

    protected override void OnUpdate()
    {
        if (_mood.Current(this) is not { Rain: true })
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var rain = _rain.GetRefUnchecked(car);
            var count = _pairs.Count(EntityManager, car, rain.ObjectsToEnable.Count, rain.Entitys.Count);
            for (var i = 0; i < count; i++)
            {
                buffer.SetEnabled(rain.Entitys[i], enabled: true, withLinkedEntities: false);
                (rain.ObjectsToEnable[i] as SceneObject)?.SetActive(true);
            }
        }

        buffer.Playback();
    }
}
