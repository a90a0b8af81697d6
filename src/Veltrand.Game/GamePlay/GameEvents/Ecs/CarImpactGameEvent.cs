using System.Numerics;
using Veltrand.Core.GameEventsSubSystem;

namespace Veltrand.GamePlay.GameEvents.Ecs;

/// <summary>A collision involving at least one car.</summary>
public sealed class CarImpactGameEvent : GameEvent
{
    public override bool NoLog => true;

    /// <summary>Token of a colliding car; always set.</summary>
    public object? CarTokenA;

    /// <summary>Token of the other car; null when the other body is not a car.</summary>
    public object? CarTokenB;

    /// <summary>World space.</summary>
    public Vector3 Position;

    /// <summary>World space.</summary>
    public Vector3 Normal;

    public float EstimatedImpulse;
}
