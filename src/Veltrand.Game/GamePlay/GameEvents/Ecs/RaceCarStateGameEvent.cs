using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;
using Veltrand.Ecs;
using static Veltrand.Core.MathUtils;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>
/// One car's state, sent every frame of the countdown and the race with the car's token as channel. World frame:
/// metres, m/s, y up. The event and its wheel list are valid only while it is dispatched: copy what you need.
/// </summary>
public sealed class RaceCarStateGameEvent : GameEvent
{
    /// <summary>Room for every wheel of a car, made once with the pooled object.</summary>
    public const int WheelCapacity = 6;

    public override bool NoLog => true;

    /// <summary>The car's <c>EntityToken</c>: compare by reference for "this car", by value to key a map.</summary>
    public object? CarToken;

    /// <summary>The owned-car record of the car: the player's car or the bot's drawn racer.</summary>
    public RovakDesc? Car;

    /// <summary>The car has no bot component.</summary>
    public bool IsPlayer;

    /// <summary>Rotation and position of the car body.</summary>
    public RigidTransform Transform;

    public Vector3 GroundPoint;

    public NormVec3 GroundNormal;

    /// <summary>The road's lane direction at the car's road position.</summary>
    public NormVec3 RoadDir;

    public float AccelerationPedal;

    public float BrakePedal;

    public Vector3 Velocity;

    public int Gear;

    public float GearFactor;

    public float EngineRpm;

    /// <summary>Metres along the road from the race start point; never below 0.</summary>
    public float Distance;

    /// <summary>Set only for a car with nitro.</summary>
    public NitroInfo? Nitro;

    /// <summary>Zero for a car without a drift-duration component.</summary>
    public TimeSpan DriftDuration;

    /// <summary>One per wheel unit, in the car's wheel-unit order; emptied whenever the object returns to its pool.</summary>
    public List<WheelState> Wheels { get; } = new(WheelCapacity);

    public override void OnRelease() => Wheels.Clear();

    /// <summary>The car's nitro: burning or not, what is left and the full charge.</summary>
    public struct NitroInfo
    {
        public bool Activated;

        public TimeSpan RemainingDuration;

        public TimeSpan MaxDuration;
    }

    /// <summary>One wheel unit's state.</summary>
    public struct WheelState
    {
        /// <summary>The wheel unit's position in its parent's (the car body's) frame.</summary>
        public Vector3 AttachPosition;

        /// <summary>Where the wheel touches the ground; null while it is in the air.</summary>
        public Vector3? Contact;

        /// <summary>The wheel's forward axis, steering included.</summary>
        public Vector3 WorldForward;

        /// <summary>m/s along the wheel's right axis, of the car body's velocity at the wheel's (last) ground contact.</summary>
        public float SideSpeed;

        public float ForwardSlipSpeed;
    }
}
