using Veltrand.Ecs.Core.Components;
using Veltrand.Ecs.Presentation.Components;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Presentation.Systems;

/// <summary>
/// Every frame, paused or not: a car's stop-light parts (and their linked entities) are on while its brake pedal is
/// not exactly 0, and stay on for at least <see cref="StopMinTime"/> from the moment they came on. The handbrake does
/// not light them. Switching through a rented command buffer played back at the end.
/// </summary>
public sealed class CarStopLightsSystem : SystemBase
{
    /// <summary>Seconds the stop lights stay on at least.</summary>
    public const double StopMinTime = 0.5;

    private readonly List<Entity> _newCars = [];
    private EntityQuery _carQuery = null!;
    private EntityQuery _cars = null!;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<StopLightStateEcs> _states;
    private BufferLookup<StopLightItemEcs> _lights;

    protected override void OnCreate()
    {
        _carQuery = Query().WithAll<CarEcs>().WithAbsent<StopLightStateEcs>().Build();
        _cars = Query().WithAll<CarEcs, CarPedalsEcs, StopLightStateEcs, StopLightItemEcs>().Build();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _states = GetComponentLookup<StopLightStateEcs>();
        _lights = GetBufferLookup<StopLightItemEcs>();
    }

    protected override void OnUpdate()
    {
        if (!_carQuery.IsEmpty)
        {
            _newCars.Clear();
            _carQuery.CopyEntitiesTo(_newCars);
            foreach (var car in _newCars)
            {
                EntityManager.AddComponent(car, new StopLightStateEcs());
            }
        }

        var now = Time.ElapsedTime;
        using var buffer = World.RentCommandBuffer();
        foreach (var car in _cars)
        {
            var brake = _pedals.GetRefUnchecked(car).BrakePedal;
            ref var state = ref _states.GetRefUnchecked(car);
            foreach (ref readonly var light in _lights[car].AsSpan())
            {
                if (brake != 0f)
                {
                    buffer.SetEnabled(light.ChildEntity, enabled: true, withLinkedEntities: true);
                    if (state.OnTime == 0)
                    {
                        state.OnTime = now;
                    }
                }
                else if (now - state.OnTime > StopMinTime)
                {
                    buffer.SetEnabled(light.ChildEntity, enabled: false, withLinkedEntities: true);
                    state.OnTime = 0;
                }
            }
        }

        buffer.Playback();
    }

    /// <summary>When the car's stop lights last came on, seconds of world time; 0 while they are off.</summary>
    public struct StopLightStateEcs : IComponentData
    {
        public double OnTime;
    }
}
