using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// During the countdown, gives the player's throttle to the input-focus car's accelerator (never below 0), so the
/// engine revs with the player while the start hold keeps the car on its handbrake. Nothing else is touched.
/// </summary>
[UpdateInGroup(typeof(CarControllerSystemGroup))]
public sealed class CarIdleControllerSystem : SystemBase
{
    private EntityQuery _cars = null!;
    private ComponentLookup<CarPedalsEcs> _pedals;

    protected override void OnCreate()
    {
        RequireForUpdate<CarInputEcs>();
        RequireForUpdate<CarInputEventsEcs>();
        RequireForUpdate<CountDownState.CountDownGameStateTagEcs>();
        _cars = CarControllerSystem.InputFocusCars(Query());
        _pedals = GetComponentLookup<CarPedalsEcs>();
    }

    protected override void OnUpdate()
    {
        var throttle = EntityManager.GetSingleton<CarInputEcs>().Acceleration;

        // Written so that a throttle that is not a number gives 0, not NaN.
        var pedal = throttle > 0f ? throttle : 0f;
        foreach (var car in _cars)
        {
            _pedals.GetRefUnchecked(car).AccelPedal = pedal;
        }
    }
}
