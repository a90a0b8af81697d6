using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.EcsComponents;

/// <summary>
/// Settings singleton that the managed side writes: the player chose tilt steering. Comes with the baked scene.
/// </summary>
public struct GyroSettingsEcs : IComponentData
{
    public bool EnableGyro;
}
