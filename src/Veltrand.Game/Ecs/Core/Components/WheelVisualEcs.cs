using Veltrand.Engine.Entities;

namespace Veltrand.Ecs.Core.Components;

/// <summary>
/// On the rim's visual entity: accumulated spin angle.
/// </summary>
public struct WheelVisualEcs : IComponentData
{
    /// <summary>Radians.</summary>
    public float RotationAngle;
}
