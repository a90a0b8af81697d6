using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The car's traction-control skill over 100.
/// </summary>
public struct TractionControlFactorEcs : IComponentData
{
    public float Value;
}
