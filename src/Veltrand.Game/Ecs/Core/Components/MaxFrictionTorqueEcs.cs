using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Read and written by nobody.
/// </summary>
public struct MaxFrictionTorqueEcs : IComponentData
{
    public float Value;
}
