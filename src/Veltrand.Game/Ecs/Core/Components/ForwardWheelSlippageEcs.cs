using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Slip ratio and slip speed; earlier readers in a step see the previous step.
/// </summary>
public struct ForwardWheelSlippageEcs : IComponentData
{
    /// <summary>m/s.</summary>
    public float SlipSpeed;

    /// <summary>Percent, signed, within +-30.</summary>
    public double SlipRatio;

    /// <summary>Last change of SlipRatio.</summary>
    public double LastDelta;
}
