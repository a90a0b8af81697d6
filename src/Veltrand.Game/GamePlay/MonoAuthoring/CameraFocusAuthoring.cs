using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes to CameraFocusEcs.
/// </summary>
public sealed class CameraFocusAuthoring : IComponentData
{
}
