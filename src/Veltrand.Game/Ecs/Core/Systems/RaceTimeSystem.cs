using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Entities;
using Veltrand.GamePlay.Services;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems;

/// <summary>
/// Copies the race clock into the <see cref="RaceTimeEcs"/> singleton while the race state is active (and,
/// being in a car group, while the race is not paused): 0 during the countdown, its last value afterwards.
/// </summary>
[UpdateInGroup(typeof(CarInitializationSystemGroup), OrderFirst = true)]
public sealed class RaceTimeSystem : SystemBase
{
    private RaceTimeService? _timeService;

    protected override void OnCreate()
    {
        EntityManager.CreateSingleton(new RaceTimeEcs());
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
    }

    protected override void OnUpdate()
    {
        _timeService ??= this.GetService<RaceTimeService>();
        if (_timeService is not null)
        {
            EntityManager.SetSingleton(new RaceTimeEcs { Value = _timeService.Time });
        }
    }
}
