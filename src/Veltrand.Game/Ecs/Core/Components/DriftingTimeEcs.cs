using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// When the current drift started.
/// </summary>
public struct DriftingTimeEcs : IComponentData
{
    public TimeSpan StartTime;
}
