using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Core.Systems;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// Every unpaused fixed step of a race: under a mood with car lights every car's light parts are on (disabled cars
/// too), otherwise the enabled cars' light parts are off; the followed car's light parts get their intensities once.
/// Only parts whose state differs are switched, so a steady race records nothing. Without a current race nothing changes.
/// </summary>
[UpdateInGroup(typeof(SetupCarInstanceSystemGroup))]
public sealed class SetupCarLightsSystem : SystemBase
{
    private readonly CarVisualLists _pairs = new("light");
    private EntityQuery _allCars = null!;
    private EntityQuery _enabledCars = null!;
    private EntityQuery _followed = null!;
    private ComponentLookup<CarLightsEcs> _lights;
    private ComponentLookup<IntensityEcs> _intensities;
    private RaceMood _mood;

    protected override void OnCreate()
    {
        _allCars = Query().WithAll<CarLightsEcs>().IncludeDisabled().Build();
        _enabledCars = Query().WithAll<CarLightsEcs>().Build();
        _followed = Query().WithAll<CameraFocusEcs, CarLightsEcs>().IncludeDisabled().Build();
        _lights = GetComponentLookup<CarLightsEcs>();
        _intensities = GetComponentLookup<IntensityEcs>();
        RequireForUpdate(_allCars);
    }

    protected override void OnUpdate()
    {
        if (_mood.Current(this) is not { } mood)
        {
            return;
        }

        using var buffer = World.RentCommandBuffer();
        foreach (var car in mood.CarLightsOn ? _allCars : _enabledCars)
        {
            foreach (var light in _lights.GetRefUnchecked(car).Entitys)
            {
                if (EntityManager.Exists(light) && EntityManager.IsEnabled(light) != mood.CarLightsOn)
                {
                    buffer.SetEnabled(light, mood.CarLightsOn, withLinkedEntities: false);
                }
            }
        }

        foreach (var car in _followed)
        {
            var lights = _lights.GetRefUnchecked(car);
            var count = _pairs.Count(EntityManager, car, lights.Intensitys.Count, lights.Entitys.Count);
            for (var i = 0; i < count; i++)
            {
                var light = lights.Entitys[i];
                if (EntityManager.Exists(light) && !_intensities.HasComponent(light))
                {
                    buffer.AddComponent(light, new IntensityEcs { Value = lights.Intensitys[i] });
                }
            }
        }

        buffer.Playback();
    }
}
