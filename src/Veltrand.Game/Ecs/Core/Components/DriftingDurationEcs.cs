using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Drift time gathered and not yet turned into nitro.
/// </summary>
public struct DriftingDurationEcs : IComponentData
{
    public TimeSpan Value;
}
