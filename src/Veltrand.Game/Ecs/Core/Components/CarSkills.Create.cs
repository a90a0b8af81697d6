using Veltrand.Core;
using Veltrand.Ecs.Core.Systems.CarBuild;
using Veltrand.GamePlay;

namespace Veltrand.Ecs.Core.Components;

public partial struct CarSkills
{
    /// <summary>
    /// The skill values of <paramref name="car"/> now: current values, the base side friction without modifiers,
    /// the two speeds turned from km/h into m/s. Main thread only.
    /// </summary>
    public static CarSkills Create(RovakDesc car)
    {
        ArgumentNullException.ThrowIfNull(car);
        return new CarSkills
        {
            MaxSpeed = Utils.KilometersPerHourToMetersPerSecond((float)RecordSkills.Get(car, static s => s.MaxSpeedSkill)),
            MaxTorque = (float)RecordSkills.Get(car, static s => s.MaxTorqueSkill),
            ReactiveSteeringMaxSpeed = Utils.KilometersPerHourToMetersPerSecond((float)RecordSkills.Get(car, static s => s.ReactiveSteeringMaxSpeed)),
            TimeToMaxSpeed = (float)RecordSkills.Get(car, static s => s.TimeToMaxSpeed),
            MaxBrakeForce = (float)RecordSkills.Get(car, static s => s.MaxBrakeForce),
            AverageSideFriction = (float)RecordSkills.Get(car, static s => s.SideFriction),
            BaseAverageSideFriction = (float)RecordSkills.GetBase(car, static s => s.SideFriction),
        };
    }
}
