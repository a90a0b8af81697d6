using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// While a car's nitro burns, its top speed and its time to top speed are the nitro's: the two multipliers
/// are set to nitro over skill in the step a burn starts and back to 1 in the step it ends.
/// </summary>
/// <remarks>
/// Nothing is written between those two steps. The bots' rubber band writes the same top-speed multiplier
/// every step, and bots never burn nitro, so writing only at a burn's edges keeps the rubber band's value
/// whatever order the frame gives the two writers. A car whose skills would divide by zero burns with
/// multipliers of 1, logged once.
/// </remarks>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
[UpdateAfter(typeof(NitroSystem))]
public sealed class NitroHandlingSystem : SystemBase
{
    private const string BadSkills = "nitro skills";

    private readonly CarDataErrors _errors = new();

    // The cars whose burn this system has seen start and not yet end.
    private readonly List<Entity> _boosted = [];
    private EntityQuery _burning = null!;
    private ComponentLookup<NitroEcs> _nitros;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<MaxSpeedMultEcs> _maxSpeedMults;
    private ComponentLookup<TimeToMaxSpeedMultEcs> _timeMults;
    private ComponentLookup<NitroActivatedTagEcs> _activated;

    protected override void OnCreate()
    {
        _burning = Query().WithAll<NitroActivatedTagEcs, NitroEcs, CarEcs, MaxSpeedMultEcs>().WithAll<TimeToMaxSpeedMultEcs>().Build();
        _nitros = GetComponentLookup<NitroEcs>();
        _carData = GetComponentLookup<CarEcs>();
        _maxSpeedMults = GetComponentLookup<MaxSpeedMultEcs>();
        _timeMults = GetComponentLookup<TimeToMaxSpeedMultEcs>();
        _activated = GetComponentLookup<NitroActivatedTagEcs>();
    }

    protected override void OnUpdate()
    {
        for (var i = _boosted.Count - 1; i >= 0; i--)
        {
            var car = _boosted[i];
            if (_activated.HasComponent(car))
            {
                continue;
            }

            _boosted.RemoveAt(i);
            if (_maxSpeedMults.HasComponent(car) && _timeMults.HasComponent(car))
            {
                _maxSpeedMults.GetRefUnchecked(car).Value = 1f;
                _timeMults.GetRefUnchecked(car).Value = 1f;
            }
        }

        foreach (var car in _burning)
        {
            if (!_boosted.Contains(car))
            {
                _boosted.Add(car);
                StartBoost(car);
            }
        }
    }

    private void StartBoost(Entity car)
    {
        ref readonly var nitro = ref _nitros.GetRefUnchecked(car);
        ref readonly var carData = ref _carData.GetRefUnchecked(car);
        var maxSpeedMult = 1f;
        var timeMult = 1f;
        if (CarDataErrors.IsUsableSkill(carData.Skills.MaxSpeed) && CarDataErrors.IsUsableSkill(carData.Skills.TimeToMaxSpeed)
            && CarDataErrors.IsUsableSkill(nitro.TimeToMaxSpeed))
        {
            maxSpeedMult = nitro.MaxSpeed / carData.Skills.MaxSpeed;
            timeMult = nitro.TimeToMaxSpeed / carData.Skills.TimeToMaxSpeed;
        }
        else if (_errors.FirstTime(car, BadSkills))
        {
            Log.Error($"[nitro] car {carData.CarId.Name} ({car}): max speed {carData.Skills.MaxSpeed} m/s, time to max speed {carData.Skills.TimeToMaxSpeed} s and nitro time to max speed {nitro.TimeToMaxSpeed} s must all be positive: it burns nitro at its own top speed");
        }

        _maxSpeedMults.GetRefUnchecked(car).Value = maxSpeedMult;
        _timeMults.GetRefUnchecked(car).Value = timeMult;
    }
}
