using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Multiplier on the time to reach the maximum speed: 1 normally, the nitro value over the skill while nitro
/// burns.
/// </summary>
public struct TimeToMaxSpeedMultEcs : IComponentData
{
    public float Value;
}
