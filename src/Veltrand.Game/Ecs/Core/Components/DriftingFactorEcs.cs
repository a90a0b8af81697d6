using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's drifting skill over 100; scales every effect of the drift assist, 0 disables it.
/// </summary>
public struct DriftingFactorEcs : IComponentData
{
    public float Value;
}
