using Veltrand.Core;
using Veltrand.Ecs.Blobs;
using Veltrand.Ecs.Core.Components;
using Veltrand.Engine.Diagnostics;
using Veltrand.Engine.Entities;
using Veltrand.Engine.Physics;
using Veltrand.GamePlay.States;

namespace Veltrand.Ecs.Core.Systems.CarMechanics;

/// <summary>
/// The race's arcade engine: picks each car's virtual gear from its forward speed, sets the displayed engine
/// speed and shares the band's drive torque among the driven wheels, scaled and signed by the accelerator.
/// Runs only in the race state.
/// </summary>
/// <remarks>
/// A car with more wheel units than <see cref="CarConstants.MaxWheelsCount"/>, or with a max-speed or
/// time-to-max-speed skill that is not positive, gets no torque and one error log; the other cars go on.
/// </remarks>
[UpdateInGroup(typeof(CarMechanicsSystemGroup))]
public sealed class ArcadeEngineSystem : SystemBase
{
    private const string TooManyWheels = "wheels";
    private const string BadSkills = "skills";

    private readonly CarDataErrors _errors = new();
    private EntityQuery _cars = null!;
    private ComponentLookup<GearInfoEcs> _gears;
    private ComponentLookup<CarEcs> _carData;
    private ComponentLookup<CarPedalsEcs> _pedals;
    private ComponentLookup<CarDynamicStatsEcs> _stats;
    private ComponentLookup<EngineEcs> _engines;
    private ComponentLookup<EngineRpmRangeEcs> _rpmRanges;
    private ComponentLookup<MaxSpeedMultEcs> _maxSpeedMults;
    private ComponentLookup<TimeToMaxSpeedMultEcs> _timeMults;
    private ComponentLookup<PhysicsMass> _masses;
    private ComponentLookup<RadiusEcs> _radii;
    private ComponentLookup<AngularSpeedEcs> _spins;
    private ComponentLookup<MotorTorqueEcs> _motorTorques;
    private BufferLookup<WheelUnitRefItemEcs> _wheelUnits;

    protected override void OnCreate()
    {
        RequireForUpdate<GameSettingsEcs>();
        RequireForUpdate<RaceState.RaceGameStateTagEcs>();
        RequireForUpdate<CarSettingsEcs>();
        _cars = Query()
            .WithAll<ArcadeEngineTagEcs, GearInfoEcs, CarEcs, CarPedalsEcs>()
            .WithAll<CarDynamicStatsEcs, EngineEcs, EngineRpmRangeEcs, MaxSpeedMultEcs>()
            .WithAll<TimeToMaxSpeedMultEcs, PhysicsMass, WheelUnitRefItemEcs>()
            .Build();
        _gears = GetComponentLookup<GearInfoEcs>();
        _carData = GetComponentLookup<CarEcs>();
        _pedals = GetComponentLookup<CarPedalsEcs>();
        _stats = GetComponentLookup<CarDynamicStatsEcs>();
        _engines = GetComponentLookup<EngineEcs>();
        _rpmRanges = GetComponentLookup<EngineRpmRangeEcs>();
        _maxSpeedMults = GetComponentLookup<MaxSpeedMultEcs>();
        _timeMults = GetComponentLookup<TimeToMaxSpeedMultEcs>();
        _masses = GetComponentLookup<PhysicsMass>();
        _radii = GetComponentLookup<RadiusEcs>();
        _spins = GetComponentLookup<AngularSpeedEcs>();
        _motorTorques = GetComponentLookup<MotorTorqueEcs>();
        _wheelUnits = GetBufferLookup<WheelUnitRefItemEcs>();
    }

    protected override void OnUpdate()
    {
        var settings = EntityManager.GetSingleton<CarSettingsEcs>();
        foreach (var car in _cars)
        {
            var engineRef = _engines.GetRefUnchecked(car).Data.ResolveBlob();
            if (!engineRef.IsCreated)
            {
                continue;
            }

            UpdateCar(car, engineRef.Value, in settings);
        }
    }

    private void UpdateCar(Entity car, EngineBlob engine, in CarSettingsEcs settings)
    {
        ref readonly var carData = ref _carData.GetRefUnchecked(car);
        ref readonly var pedals = ref _pedals.GetRefUnchecked(car);
        var v = _stats.GetRefUnchecked(car).ForwardLineVelocity;
        var d = pedals.Dir;
        var p = pedals.AccelPedal;
        var speeds = engine.Speeds;

        // The reverse band unless the car drives forwards (or stands) and has forward bands.
        var low = 0f;
        var top = engine.ReverseSpeed.Speed;
        var bandTime = engine.ReverseSpeed.Time;
        var gear = d;
        if (d >= 0 && speeds.Length >= 1)
        {
            var maxSpeed = carData.Skills.MaxSpeed * _maxSpeedMults.GetRefUnchecked(car).Value;
            var timeToMax = carData.Skills.TimeToMaxSpeed * _timeMults.GetRefUnchecked(car).Value;
            var band = speeds.Length - 1;
            for (var i = 0; i < speeds.Length; i++)
            {
                var bandTop = maxSpeed * speeds[i].SpeedWeight;
                if (v < bandTop)
                {
                    band = i;
                    break;
                }

                low = bandTop;
            }

            // At or above the last band's top the car stays in that band, which has no width left (low = top).
            gear = band + 1;
            top = maxSpeed * speeds[band].SpeedWeight;
            bandTime = timeToMax * speeds[band].TimeWeight;
        }

        var speed = MathF.Abs(v);
        var gearFactor = Fraction(speed - low, top - low);
        ref readonly var range = ref _rpmRanges.GetRefUnchecked(car);
        var idleFactor = Fraction(speed - settings.IdleMinSpeed, settings.IdleMaxSpeed - settings.IdleMinSpeed);
        var gearRpm = range.Min + (gearFactor * (range.Max - range.Min));
        var targetRpm = settings.EngineIdleRPM + ((gearRpm - settings.EngineIdleRPM) * idleFactor);
        ref var info = ref _gears.GetRefUnchecked(car);
        info.Gear = gear;
        info.GearFactor = gearFactor;
        info.EngineRpm += settings.EngineRpmSmoothness * (targetRpm - info.EngineRpm);

        if (MathUtils.Approximately(p, 0f))
        {
            return;
        }

        var wheels = _wheelUnits[car];
        if (wheels.Length > CarConstants.MaxWheelsCount)
        {
            if (_errors.FirstTime(car, TooManyWheels))
            {
                Log.Error($"[engine] car {carData.CarId.Name} ({car}) has {wheels.Length} wheel units, more than {CarConstants.MaxWheelsCount}: it gets no engine torque");
            }

            return;
        }

        var bands = speeds.Length > 0;
        if (bands && !(CarDataErrors.IsUsableSkill(carData.Skills.MaxSpeed) && CarDataErrors.IsUsableSkill(carData.Skills.TimeToMaxSpeed)))
        {
            if (_errors.FirstTime(car, BadSkills))
            {
                Log.Error($"[engine] car {carData.CarId.Name} ({car}): max speed {carData.Skills.MaxSpeed} m/s and time to max speed {carData.Skills.TimeToMaxSpeed} s must both be positive: it gets no engine torque");
            }

            return;
        }

        var driven = 0;
        var radiusSum = 0f;
        foreach (ref readonly var unit in wheels.AsSpan())
        {
            if (IsDriven(unit, carData.IsAllWheelDrive) && _radii.HasComponent(unit.Wheel))
            {
                driven++;
                radiusSum += _radii.GetRefUnchecked(unit.Wheel).Value;
            }
        }

        if (driven == 0)
        {
            return;
        }

        // The force that gives the whole car the band's mean acceleration, at the driven wheels' mean radius.
        var mass = 1f / _masses.GetRefUnchecked(car).InverseMass;
        var total = v * d < top ? radiusSum / driven * mass * (top - low) / bandTime : 0f;
        foreach (ref readonly var unit in wheels.AsSpan())
        {
            if (!IsDriven(unit, carData.IsAllWheelDrive) || !_motorTorques.HasComponent(unit.Wheel) || !_radii.HasComponent(unit.Wheel))
            {
                continue;
            }

            var torque = total;
            if (!bands)
            {
                var spin = _spins.HasComponent(unit.Wheel) ? _spins.GetRefUnchecked(unit.Wheel).Value : 0f;
                torque = engine.EvaluateTorque(spin, p >= 0f, carData.Skills.MaxTorque);
                torque = torque > 0f ? torque : 0f;
            }

            // A kinematic body (infinite mass) or a zero band time must not put infinity into the wheel model.
            torque = float.IsFinite(torque) ? torque : 0f;
            _motorTorques.GetRefUnchecked(unit.Wheel).Value = torque * p / driven;
        }
    }

    /// <summary>A wheel unit takes engine torque unless it is connectable, or needs all-wheel drive that is off.</summary>
    private static bool IsDriven(in WheelUnitRefItemEcs unit, bool allWheelDrive)
    {
        var type = unit.TorqueType.ResolveBlob();
        if (!type.IsCreated)
        {
            return true;
        }

        var flags = type.Value;
        return !flags.Connectable && (!flags.Full || allWheelDrive);
    }

    /// <summary>clamp(a / b, 0, 1), where a quotient that is not a number counts as 1.</summary>
    private static float Fraction(float a, float b)
    {
        var q = a / b;
        return float.IsNaN(q) ? 1f : Math.Clamp(q, 0f, 1f);
    }
}
