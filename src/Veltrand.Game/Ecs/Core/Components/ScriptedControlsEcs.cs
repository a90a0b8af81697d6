using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// A car driven by the scripted driver of test scenes and benchmarks instead of a player or a bot: full
/// accelerator, a slow weave and one nitro request. Nothing in a race carries it.
/// </summary>
public struct ScriptedControlsEcs : IComponentData
{
    /// <summary>Largest steering demand of the weave, 0..1.</summary>
    public float SteeringAmplitude;

    /// <summary>Seconds for one full weave, left and back.</summary>
    public float SteeringPeriod;

    /// <summary>Seconds after the drive's start at which nitro is requested; 0 or less: never.</summary>
    public float NitroAt;

    /// <summary>Seconds driven so far.</summary>
    public float Elapsed;
}
