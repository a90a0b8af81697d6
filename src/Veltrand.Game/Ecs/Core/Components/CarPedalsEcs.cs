using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's pedals and driving direction.
/// </summary>
public struct CarPedalsEcs : IComponentData
{
    /// <summary>0..1; negative drives backward for the engine.</summary>
    public float AccelPedal;

    /// <summary>0..1.</summary>
    public float BrakePedal;

    public bool IsHandBrake;

    /// <summary>Driving direction: +1 forward, -1 reverse, 0 none.</summary>
    public int Dir;
}
