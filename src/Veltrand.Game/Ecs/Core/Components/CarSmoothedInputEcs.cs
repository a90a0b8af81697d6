using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// The player's steering input after smoothing.
/// </summary>
public struct CarSmoothedInputEcs : IComponentData
{
    public float Steering;
}
