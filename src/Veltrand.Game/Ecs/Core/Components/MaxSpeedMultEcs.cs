using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Multiplier on the forward speed cap: 1 normally, the nitro top speed over the skill while nitro burns, the
/// rubber band for bots.
/// </summary>
public struct MaxSpeedMultEcs : IComponentData
{
    public float Value;
}
