using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Socket index of a wheel unit.
/// </summary>
public struct IndexEcs : IComponentData
{
    public int Value;
}
