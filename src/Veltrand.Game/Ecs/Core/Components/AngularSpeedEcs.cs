using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// Wheel spin.
/// </summary>
public struct AngularSpeedEcs : IComponentData
{
    /// <summary>rad/s, signed, within +-4 pi.</summary>
    public float Value;
}
