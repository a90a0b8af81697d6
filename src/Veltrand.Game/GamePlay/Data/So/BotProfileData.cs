using System.Text.Json.Serialization;
using Veltrand.Core;

namespace Veltrand.GamePlay.Data.So;

/// <summary>How a bot drives; sits in a car's bot slot and is read by the simulation as a blob.</summary>
public class BotProfileData : PropData
{
    /// <summary>Seconds to press a pedal.</summary>
    public FloatMinMax PedalsPressTime = new(0.01f, 0.01f);

    /// <summary>How far the bot presses the throttle.</summary>
    public float MaxAccel = 1;

    public float TurningSteeringWheelTime = 0.5f;

    /// <summary>Typical seconds to bring the speed down to the one needed.</summary>
    public float DeccelerationTime = 1.2f;

    /// <summary>Largest centrifugal acceleration, in g.</summary>
    public float MaxCorneringG = 1;

    public float TurnSense = 1;

    public CoolDownRange ChangeLaneCD = new() { Cd = new FloatMinMax(0.2f, 1), Hu = new FloatMinMax(4, 4) };

    public float LookAheadTime = 1;

    public float ReachDistance = 10;

    public float RoadEndReachedBrake = 1;

    /// <summary>Metres; closer turns are not considered.</summary>
    public float TurnPointMinDistance = 20;

    /// <summary>Metres; turns are looked for at least this far ahead.</summary>
    public float TurnPointMinAheadDistance = 30;

    public float DeccelerationBrakePower = 1;

    [JsonIgnore]
    public override bool ShowMax => false;

    public override int? GetMaxValue(IPolyValueContext ctx) => 1;
}
