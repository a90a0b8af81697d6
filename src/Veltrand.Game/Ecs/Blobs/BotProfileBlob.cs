using Veltrand.Core;
using Veltrand.GamePlay.Data.So;

namespace Veltrand.Ecs.Blobs;

/// <summary>How a bot drives. Distances in metres, times in seconds.</summary>
public sealed class BotProfileBlob : IBlobData<BotProfileData>
{
    /// <summary>Seconds ahead at which the bot places its target.</summary>
    public float LookAheadTime { get; init; }

    /// <summary>Distance at which a target counts as reached.</summary>
    public float ReachDistance { get; init; }

    /// <summary>Brake pedal applied once the road end is reached.</summary>
    public float ReachedBrake { get; init; }

    /// <summary>Range of pedal press rates (pedal travel per second) the bot draws from.</summary>
    public FloatMinMax PedalsPressSpeed { get; init; }

    /// <summary>Largest accelerator pedal the bot uses, 0 to 1.</summary>
    public float MaxAccel { get; init; }

    public float TurningSteeringWheelTime { get; init; }

    /// <summary>Corners nearer than this are not considered.</summary>
    public float TurnPointMinDistance { get; init; }

    /// <summary>Corners are searched at least this far ahead.</summary>
    public float TurnPointMinAheadDistance { get; init; }

    /// <summary>Brake pedal per unit of needed deceleration.</summary>
    public float DeccelerationBrakePower { get; init; }

    /// <summary>Typical time to shed speed down to the wanted speed.</summary>
    public float DeccelerationTime { get; init; }

    /// <summary>Largest sideways acceleration in a corner, m/s².</summary>
    public float MaxCorneringAccel { get; init; }

    /// <summary>How quickly the bot reacts to a corner.</summary>
    public float TurnSense { get; init; }

    public CoolDownRange ChangeLaneCD { get; init; }
}
