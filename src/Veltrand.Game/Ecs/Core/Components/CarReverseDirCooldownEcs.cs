using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Time left before the driving direction may change again.
/// </summary>
public struct CarReverseDirCooldownEcs : IComponentData
{
    /// <summary>Seconds.</summary>
    public float Value;
}
