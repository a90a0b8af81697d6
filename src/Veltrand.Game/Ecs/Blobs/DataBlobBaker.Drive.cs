/*
 * Bakes engines, gearboxes and spoilers into blobs. The methods are static and read only the asset
 * they are given, so they depend on no other asset. Road speeds are authored in km/h and stored in
 * m/s; they are checked before conversion, so an error quotes the authored figure.
 */
using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

public sealed partial class DataBlobBaker
{
    /// <summary>
    /// An engine is driven by speed bands or by a torque curve: with no bands the curve becomes
    /// required, and with bands it may be missing.
    /// </summary>
    private static EngineBlob BakeEngine(EngineData engine)
    {
        // The speed meter's scale runs from the minimum to the maximum.
        if (engine.MinRpm < 0 || engine.MaxRpm <= engine.MinRpm)
        {
            throw Broken(engine, nameof(engine.MaxRpm), $"{engine.MaxRpm} rpm; it must lie above MinRpm ({engine.MinRpm} rpm), which must be 0 or more");
        }

        var bands = engine.Speeds ?? [];
        var speeds = new EngineBlob.SpeedInfo[bands.Length];
        if (bands.Length > 0)
        {
            // The arcade engine scales every band by the car's skills: top speed as a share of the last band's,
            // acceleration time as a share of all the bands' times together.
            var totalTime = 0f;
            // This pass must finish before the next one, which divides by the complete total time.
            for (var i = 0; i < bands.Length; i++)
            {
                var field = $"{nameof(engine.Speeds)}[{i}]";
                // Equal speeds are refused as well. Strict ascent makes the last band the fastest,
                // which the top speed below relies on.
                if (bands[i].Speed <= 0 || (i > 0 && bands[i].Speed <= bands[i - 1].Speed))
                {
                    throw Broken(engine, field, $"speed {bands[i].Speed} km/h; the bands' speeds must be positive and ascending");
                }

                totalTime += Positive(engine, field + ".Time", bands[i].Time, "s");
            }

            float topSpeed = bands[^1].Speed;
            for (var i = 0; i < bands.Length; i++)
            {
                // Bands of 50 km/h in 2 s and 100 km/h in 3 s give time shares of 0.4 and 0.6 and
                // speed shares of 0.5 and 1; the first speed is stored as about 13.9 m/s.
                speeds[i] = new EngineBlob.SpeedInfo(Utils.KilometersPerHourToMetersPerSecond(bands[i].Speed), bands[i].Time, bands[i].Time / totalTime, bands[i].Speed / topSpeed);
            }
        }

        // Reverse is required even for an engine without bands. It lies outside the band totals,
        // so both its shares are stored as 0.
        var reverse = engine.ReverseSpeed;
        var reverseSpeed = Positive(engine, nameof(engine.ReverseSpeed) + ".Speed", reverse.Speed, "km/h");
        var reverseTime = Positive(engine, nameof(engine.ReverseSpeed) + ".Time", reverse.Time, "s");

        return new EngineBlob
        {
            Arcade = engine.Arcade,
            MaxDeltaAngVel = engine.MaxDeltaAngVel,
            EngineResponsiveness = engine.EngineResponsiveness,
            MaxWheelAngleVelocity = engine.MaxWheelAngleVelocity,
            MaxWheelReverseAngleVelocity = engine.MaxWheelReverseAngleVelocity,

            // Without speed bands the torque curve is all that drives the car.
            TorqueCurve = Curve(engine, nameof(engine.TorqueCurve), engine.TorqueCurve, required: bands.Length == 0),
            Speeds = [.. speeds],
            ReverseSpeed = new EngineBlob.SpeedInfo(Utils.KilometersPerHourToMetersPerSecond(reverseSpeed), reverseTime, 0f, 0f),
            MinRpm = engine.MinRpm,
            MaxRpm = engine.MaxRpm,
        };
    }

    /// <summary>
    /// Values are copied unchecked, and a missing gear list becomes an empty one.
    /// </summary>
    private static GearboxBlob BakeGearbox(GearBoxData gearbox) => new()
    {
        AWDConsumptionModifier = gearbox.AWDConsumptionModifier,
        CriticalDamageThreshold = gearbox.CriticalDamageThreshold,
        DamageCapacity = gearbox.DamageCapacity,
        DamagedConsumptionModifier = gearbox.DamagedConsumptionModifier,
        FuelConsumption = gearbox.FuelConsumption,
        IdleFuelModifier = gearbox.IdleFuelModifier,
        MinBreakFreq = gearbox.MinBreakFreq,
        MaxBreakFreq = gearbox.MaxBreakFreq,
        Name = gearbox.Name,
        Gears = [.. (gearbox.Gears ?? []).Select(g => new GearboxBlob.Gear(g.AngVel, g.FuelModifier))],
    };

    /// <summary>
    /// The top speed must be positive and the curve must have keys, or the bake fails; the force
    /// and the point shift are copied as authored.
    /// </summary>
    private static SpoilerBlob BakeSpoiler(SpoilerData spoiler) => new()
    {
        VertForcePointShift = spoiler.VertForcePointShift,
        MaxSpeed = Utils.KilometersPerHourToMetersPerSecond(Positive(spoiler, nameof(spoiler.MaxSpeed), spoiler.MaxSpeed, "km/h")),
        MaxForce = spoiler.MaxForce,
        Curve = Curve(spoiler, nameof(spoiler.Curve), spoiler.Curve, required: true),
    };
}
