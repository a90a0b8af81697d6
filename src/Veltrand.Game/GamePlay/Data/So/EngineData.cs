using Veltrand.Core.Data;

namespace Veltrand.GamePlay.Data.So;

/// <summary>An engine; its speed bands drive the arcade engine's virtual gears.</summary>
public class EngineData : DataObject
{
    public bool Arcade;

    /// <summary>rad/s.</summary>
    public float MaxWheelAngleVelocity;

    /// <summary>rad/s.</summary>
    public float MaxWheelReverseAngleVelocity = 80;

    /// <summary>Torque over normalized engine speed.</summary>
    public KeyframeCurve TorqueCurve = new();

    public float MaxDeltaAngVel;

    public float EngineResponsiveness;

    public SpeedInfo ReverseSpeed = new(40, 3);

    /// <summary>Speed bands in ascending speed; the last one is the top speed.</summary>
    public SpeedInfo[] Speeds = [];

    /// <summary>Lowest engine revolutions per minute.</summary>
    public int MinRpm = 1500;

    /// <summary>Highest engine revolutions per minute.</summary>
    public int MaxRpm = 6000;

    /// <summary>One speed band: a speed in km/h and the seconds to reach it.</summary>
    public struct SpeedInfo
    {
        /// <summary>km/h.</summary>
        public int Speed;

        /// <summary>Seconds to reach <see cref="Speed"/>.</summary>
        public float Time;

        public SpeedInfo(int speed, float time)
        {
            Speed = speed;
            Time = time;
        }
    }
}
