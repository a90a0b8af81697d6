using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A car driven by the scripted driver of test scenes and benchmarks instead of a player or a bot: pedals, a
/// steering demand with an optional weave, and one nitro request; or, with <see cref="RoadLookAhead"/>, a steering
/// that follows the road, with pedals and a least steering keyed to the road distance by the car's
/// <see cref="ScriptedRoadKeyEcs"/> buffer. Tests change it between steps. Nothing in a race carries it.
/// </summary>
public struct ScriptedControlsEcs : IComponentData
{
    /// <summary>Accelerator, signed like the pedal.</summary>
    public float Accel;

    /// <summary>Brake pedal, 0..1.</summary>
    public float Brake;

    public bool Handbrake;

    /// <summary>Steering demand, −1..1, positive to the right; the weave is added to it.</summary>
    public float Steering;

    /// <summary>Largest steering of the weave, 0..1; 0: none.</summary>
    public float SteeringAmplitude;

    /// <summary>Seconds for one full weave, left and back.</summary>
    public float SteeringPeriod;

    /// <summary>Seconds after the drive's start at which nitro is requested; 0 or less: never.</summary>
    public float NitroAt;

    /// <summary>Seconds driven so far.</summary>
    public float Elapsed;

    /// <summary>Metres ahead along the road's line that the steering aims at; 0: no road, the steering above applies.</summary>
    public float RoadLookAhead;

    /// <summary>Steering demand per radian between the car's heading and its aim on the road.</summary>
    public float RoadSteeringGain;

    /// <summary>Road distance of the car when it last stood over the road (m); written while the road is followed.</summary>
    public float RoadDistance;
}
