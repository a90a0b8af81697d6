using Veltrand.Engine.Entities;

namespace Veltrand.GamePlay.MonoAuthoring;

/// <summary>
/// Bakes CarControlSettingsEcs from the car control settings asset.
/// </summary>
public sealed class CarControlSettingsAuthoring : IComponentData
{
}
