using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Moves the wheel from the brush tire model to the simple one.
/// </summary>
public struct SimpleCombinedTireSlipEcs : IComponentData
{
    /// <summary>Clamp both coefficients to the friction circle.</summary>
    public bool ClampFrictions;
}
