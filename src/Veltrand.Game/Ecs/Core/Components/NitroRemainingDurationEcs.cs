using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Nitro charge left.
/// </summary>
public struct NitroRemainingDurationEcs : IComponentData
{
    public TimeSpan Value;
}
